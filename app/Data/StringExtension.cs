using Engine;

namespace App.Data;

/// <summary>Text helpers shared by the tables.</summary>
public static class StringExtension
{
    /// <summary>Parses an HTML colour ("#FA6E59"); anything else is logged and gives white.</summary>
    public static Color ToColor(this string? text)
    {
        if (Color.TryParseHtml(text, out var color))
        {
            return color;
        }

        Debug.LogWarning("Unknown color code... " + text);
        return Color.White;
    }
}
