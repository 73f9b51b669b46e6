using System.Globalization;

namespace App.Play.Objects;

/// <summary>
/// Registers every board content template from its file: the object kinds ("InGame/StageObject/obj_0001"), their
/// hint markers ("InGame/HintObject/hint_0001"), the character ("InGame/Player/Player"), the backgrounds
/// ("InGame/Bg/Bg_0001") and the kinds' inventory icons ("StageObject/Icon/obj_0001").
/// </summary>
public static class StageObjectTemplates
{
    public const string KindFolder = "InGame/StageObject";

    public const string BgFolder = "InGame/Bg";

    public const string IconPathFormat = "StageObject/Icon/obj_{0:D4}";

    /// <summary>Hint markers are drawn at this opacity.</summary>
    public const float GhostAlpha = 0.4f;

    internal const int ObjectSortingOrder = 0;
    internal const int HintSortingOrder = 40;
    internal const int PlayerSortingOrder = 60;

    // Each game reads the kinds from its own content folder and paints their icons on its own device; a catalog of
    // the process would serve every game what the first one to ask had read, and textures of that game's device.
    private static readonly Engine.RuntimeLocal<StageObjectCatalog> s_Catalog = new(static () => new StageObjectCatalog());

    /// <summary>The kinds read from their files, by id; empty before <see cref="Register"/>.</summary>
    public static IReadOnlyDictionary<int, StageObjectKind> Kinds => s_Catalog.Value.Kinds;

    /// <summary>Whether every kind is read and every icon painted, so <see cref="Register"/> has nothing left to do.</summary>
    public static bool IsComplete => s_Catalog.Value.IsComplete;

    public static string GetIconPath(int id) => string.Format(CultureInfo.InvariantCulture, IconPathFormat, id);

    /// <summary>
    /// Registers every template and icon at once, finishing what <see cref="Preload"/> has not done yet; later calls
    /// only paint icons still missing (icons need the graphics device, which may not exist at the first call).
    /// </summary>
    public static void Register() => s_Catalog.Value.Complete();

    /// <summary>
    /// Reads the kinds and paints their icons a file or a shape a frame. Reading them all at once is the largest
    /// part of the start-up, and the main screen needs none of them; the first stage or editor that comes before the
    /// end still finds everything, since <see cref="Register"/> does the rest at once.
    /// </summary>
    public static Task Preload(CancellationToken token = default) => s_Catalog.Value.Preload(token);
}

/// <summary>The character's body and picture, authored in "InGame/Player/Player.json".</summary>
public sealed class PlayerSpec
{
    public float Radius { get; set; } = 0.25f;

    public float Mass { get; set; } = 1f;

    public float Friction { get; set; } = 0.5f;

    public float Bounce { get; set; } = 0.1f;

    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>The picture worn until a character is chosen.</summary>
    public string DefaultIcon { get; set; } = "Character/chara_0001";

    /// <summary>How big the portrait's round body is drawn, in diameters of the collider.</summary>
    public float PictureScale { get; set; } = 1f;
}
