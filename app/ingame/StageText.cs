using System.Globalization;
using System.Text;
using System.Text.Json;

namespace App;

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

    public static bool TryGetInt(JsonElement element, out int value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value))
        {
            return true;
        }

        value = 0;
        return false;
    }
}
