using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>The eyes a character's face is drawn with.</summary>
public enum CharacterEyes
{
    Dot,
    Round,
    Sparkle,
    Happy,
    Sleepy,
    Wink,
}

/// <summary>The mouth a character's face is drawn with.</summary>
public enum CharacterMouth
{
    Smile,
    Open,
    Grin,
    Cat,
    Tiny,
    Tongue,
}

/// <summary>What a character wears on its head.</summary>
public enum CharacterAccessory
{
    None,
    Sprout,
    Leaf,
    Bow,
    Crown,
    Antenna,
    Cap,
    CatEars,
    BunnyEars,
    Flower,
    Star,
    Beanie,
}

/// <summary>
/// How a character's portrait is drawn in code: a round body with a darker outline, an optional lighter belly,
/// a face and one accessory. Stored as JSON content at the character's icon path ("Character/chara_0001").
/// </summary>
public sealed class CharacterLook
{
    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

#pragma warning disable CS0649 // Filled by the JSON reader.
    [JsonInclude]
    private string? m_BodyColor;

    [JsonInclude]
    private string? m_OutlineColor;

    [JsonInclude]
    private string? m_BellyColor;

    [JsonInclude]
    private string? m_CheekColor;

    [JsonInclude]
    private CharacterEyes m_Eyes;

    [JsonInclude]
    private CharacterMouth m_Mouth;

    [JsonInclude]
    private CharacterAccessory m_Accessory;

    [JsonInclude]
    private string? m_AccessoryColor;

    [JsonInclude]
    private float m_Squash = 1f;
#pragma warning restore CS0649

    public Color BodyColor => ParseOr(m_BodyColor, Color.White);

    public Color OutlineColor => ParseOr(m_OutlineColor, BodyColor.Darken(0.3f));

    /// <summary>The lighter patch on the body, or null for none.</summary>
    public Color? BellyColor => ParseOptional(m_BellyColor);

    /// <summary>The blush under the eyes, or null for none.</summary>
    public Color? CheekColor => ParseOptional(m_CheekColor);

    public CharacterEyes Eyes => m_Eyes;

    public CharacterMouth Mouth => m_Mouth;

    public CharacterAccessory Accessory => m_Accessory;

    public Color AccessoryColor => ParseOr(m_AccessoryColor, OutlineColor);

    /// <summary>The body's width over its height: above 1 a wide bun, below 1 a tall drop.</summary>
    public float Squash => float.IsFinite(m_Squash) && m_Squash > 0f ? m_Squash : 1f;

    /// <summary>Reads a look description; a malformed one is reported and gives null.</summary>
    public static CharacterLook? FromJson(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<CharacterLook>(text, s_Options);
        }
        catch (JsonException ex)
        {
            Debug.LogWarning("[CharacterLook] Not a look description: " + ex.Message);
            return null;
        }
    }

    /// <summary>The look stored at a character's icon path, or null when there is none.</summary>
    public static CharacterLook? Load(string? iconPath)
    {
        if (string.IsNullOrEmpty(iconPath))
        {
            return null;
        }

        var asset = Resources.Load<TextAsset>(iconPath);
        return asset is null ? null : FromJson(asset.Text);
    }

    private static Color ParseOr(string? text, Color fallback) => Color.TryParseHtml(text, out var c) ? c : fallback;

    private static Color? ParseOptional(string? text) => Color.TryParseHtml(text, out var c) ? c : null;
}
