using System.Globalization;
using System.Text;
using System.Text.Json;

namespace App.Stages;

/// <summary>Small helpers shared by the writers and readers of the stage text.</summary>
internal static class StageText
{
    /// <summary>Plain decimal with an ASCII minus, whatever the current culture, and without a temporary string.</summary>
    public static void AppendInt(StringBuilder sb, int value)
    {
        Span<char> buffer = stackalloc char[11];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    /// <summary>Reads an int32 member value (the reader is on the member name); false when the value is anything else.</summary>
    public static bool TryReadInt(ref Utf8JsonReader reader, out int value)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value))
        {
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>Steps over a refused value whole (the reader is on its first token), so the text around it reads on.</summary>
    public static void SkipValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
        }
    }
}
