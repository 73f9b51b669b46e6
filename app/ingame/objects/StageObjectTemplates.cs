using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace App;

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

    private static readonly object s_Gate = new();
    private static readonly Dictionary<int, StageObjectKind> s_Kinds = [];
    private static readonly HashSet<int> s_Icons = [];
    private static bool s_Registered;

    /// <summary>The kinds read from their files, by id; empty before <see cref="Register"/>.</summary>
    public static IReadOnlyDictionary<int, StageObjectKind> Kinds
    {
        get
        {
            lock (s_Gate)
            {
                return new Dictionary<int, StageObjectKind>(s_Kinds);
            }
        }
    }

    public static string GetIconPath(int id) => string.Format(CultureInfo.InvariantCulture, IconPathFormat, id);

    /// <summary>
    /// Registers every template and icon; later calls only paint icons still missing (icons need the graphics
    /// device, which may not exist at the first call).
    /// </summary>
    public static void Register()
    {
        lock (s_Gate)
        {
            if (!s_Registered)
            {
                s_Registered = RegisterAll();
            }

            PaintIcons();
        }
    }

    private static bool RegisterAll()
    {
        var kindDir = Path.Combine(Resources.ContentRoot, KindFolder);
        if (!Directory.Exists(kindDir))
        {
            Debug.LogError("[StageObjectTemplates] No object kinds at \"" + kindDir + "\"");
            return false;
        }

        foreach (var file in Directory.GetFiles(kindDir, "obj_*.json").Order(StringComparer.Ordinal))
        {
            var kind = ReadFile<StageObjectKind>(file, StageObjectKind.Parse);
            if (kind is null)
            {
                continue;
            }

            s_Kinds[kind.Id] = kind;
            Resources.RegisterTemplate(StageObjectMasterData.GetResourcePath(kind.Id), () => StageObjectBuilder.Build(kind, false));
            Resources.RegisterTemplate(StageObjectMasterData.GetHintResourcePath(kind.Id), () => StageObjectBuilder.Build(kind, true));
        }

        var playerFile = Path.Combine(Resources.ContentRoot, Player.AssetPath + ".json");
        var player = ReadFile(playerFile, StageObjectKind.ParseAs<PlayerSpec>) ?? new PlayerSpec();
        Resources.RegisterTemplate(Player.AssetPath, () => StageObjectBuilder.BuildPlayer(player));

        var bgDir = Path.Combine(Resources.ContentRoot, BgFolder);
        if (Directory.Exists(bgDir))
        {
            foreach (var file in Directory.GetFiles(bgDir, "Bg_*.json").Order(StringComparer.Ordinal))
            {
                var bg = ReadFile(file, StageObjectKind.ParseAs<BgSpec>);
                if (bg is not null)
                {
                    var path = BgFolder + "/" + Path.GetFileNameWithoutExtension(file);
                    Resources.RegisterTemplate(path, () => BgBuilder.Build(path, bg));
                }
            }
        }

        return s_Kinds.Count > 0;
    }

    private static void PaintIcons()
    {
        var device = EngineRuntime.CurrentOrNull?.Graphics;
        if (device is null)
        {
            return;
        }

        foreach (var (id, kind) in s_Kinds)
        {
            if (s_Icons.Add(id))
            {
                var path = GetIconPath(id);
                var canvas = StageObjectIcon.Paint(kind);
                var texture = device.CreateTexture(path, canvas.Width, canvas.Height, canvas.ToRgba());
                Resources.RegisterAsset(path, new Sprite(path, texture, new Rect(0, 0, canvas.Width, canvas.Height), new Vector2(0.5f, 0.5f), canvas.Width));
            }
        }
    }

    private static T? ReadFile<T>(string file, Func<string, T> parse)
        where T : class
    {
        try
        {
            return parse(File.ReadAllText(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError("[StageObjectTemplates] \"" + file + "\" could not be read: " + ex.Message);
            return null;
        }
    }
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
