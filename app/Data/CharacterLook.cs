using System.Text.Json;
using System.Text;
using Engine;

namespace App.Data;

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
    private string? m_BodyColor;

    private string? m_OutlineColor;

    private string? m_BellyColor;

    private string? m_CheekColor;

    private CharacterEyes m_Eyes;

    private CharacterMouth m_Mouth;

    private CharacterAccessory m_Accessory;

    private string? m_AccessoryColor;

    private float m_Squash = 1f;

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
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), JsonCells.ReaderOptions);
            reader.Read();
            JsonCells.Expect(ref reader, JsonTokenType.StartObject, "the look");
            var look = new CharacterLook();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                JsonCells.RequireTextName(ref reader);
                if (!look.ReadMember(ref reader))
                {
                    JsonCells.SkipMember(ref reader);
                }
            }

            return look;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            Debug.LogWarning("[CharacterLook] Not a look description: " + (ex is JsonException ? ex.Message : JsonCells.DescribeBadText(ex)));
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

    private bool ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_BodyColor"u8))
        {
            m_BodyColor = JsonCells.ReadString(ref reader);
        }
        else if (reader.ValueTextEquals("m_OutlineColor"u8))
        {
            m_OutlineColor = JsonCells.ReadString(ref reader);
        }
        else if (reader.ValueTextEquals("m_BellyColor"u8))
        {
            m_BellyColor = JsonCells.ReadString(ref reader);
        }
        else if (reader.ValueTextEquals("m_CheekColor"u8))
        {
            m_CheekColor = JsonCells.ReadString(ref reader);
        }
        else if (reader.ValueTextEquals("m_Eyes"u8))
        {
            m_Eyes = ReadEnum<CharacterEyes>(ref reader);
        }
        else if (reader.ValueTextEquals("m_Mouth"u8))
        {
            m_Mouth = ReadEnum<CharacterMouth>(ref reader);
        }
        else if (reader.ValueTextEquals("m_Accessory"u8))
        {
            m_Accessory = ReadEnum<CharacterAccessory>(ref reader);
        }
        else if (reader.ValueTextEquals("m_AccessoryColor"u8))
        {
            m_AccessoryColor = JsonCells.ReadString(ref reader);
        }
        else if (reader.ValueTextEquals("m_Squash"u8))
        {
            m_Squash = JsonCells.ReadFloat(ref reader);
        }
        else
        {
            return false;
        }

        return true;
    }

    // Styles are written by name; a name the game does not know is an authoring fault worth refusing the look for.
    private static TEnum ReadEnum<TEnum>(ref Utf8JsonReader reader)
        where TEnum : struct, Enum
    {
        var text = JsonCells.ReadString(ref reader);
        return Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value
            : throw new JsonException("\"" + text + "\" is not a " + typeof(TEnum).Name);
    }

    private static Color ParseOr(string? text, Color fallback) => Color.TryParseHtml(text, out var c) ? c : fallback;

    private static Color? ParseOptional(string? text) => Color.TryParseHtml(text, out var c) ? c : null;
}
