using System.Net.Http.Headers;
using System.Text;

namespace Plinkora.Server.Forms;

/// <summary>
/// Reads a URL-encoded form body as the game sends it: pairs in order, "+" as a space, percent escapes as bytes of
/// UTF-8. Every text must be UTF-8, whether it came raw or escaped; anything else is refused rather than patched with
/// replacement characters, so what is stored is exactly what the player typed.
/// </summary>
public static class FormBody
{
    public const string MediaType = "application/x-www-form-urlencoded";

    private static readonly UTF8Encoding s_Strict = new(false, true);

    /// <summary>True for the form type itself, with or without parameters, in any letter case; a charset other than UTF-8 is refused.</summary>
    public static bool IsFormType(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType) || !MediaTypeHeaderValue.TryParse(contentType, out var parsed))
        {
            return false;
        }

        if (!string.Equals(parsed.MediaType, MediaType, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var charset = parsed.CharSet?.Trim('"');
        return charset is null || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The pairs of the body, or null when some text in it is not UTF-8.</summary>
    public static List<KeyValuePair<string, string>>? Parse(ReadOnlySpan<byte> body)
    {
        try
        {
            // Raw bytes first: a body that is not UTF-8 as sent is refused even where no escape touches it.
            _ = s_Strict.GetCharCount(body);
            var fields = new List<KeyValuePair<string, string>>();
            var buffer = new byte[body.Length];
            while (!body.IsEmpty)
            {
                var amp = body.IndexOf((byte)'&');
                var pair = amp < 0 ? body : body[..amp];
                body = amp < 0 ? [] : body[(amp + 1)..];
                if (pair.IsEmpty)
                {
                    continue;
                }

                var eq = pair.IndexOf((byte)'=');
                var key = Decode(eq < 0 ? pair : pair[..eq], buffer);
                var value = eq < 0 ? string.Empty : Decode(pair[(eq + 1)..], buffer);
                fields.Add(new KeyValuePair<string, string>(key, value));
            }

            return fields;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static string Decode(ReadOnlySpan<byte> text, byte[] buffer)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var b = text[i];
            if (b == '+')
            {
                buffer[n++] = (byte)' ';
            }
            else if (b == '%' && i + 2 < text.Length && Hex(text[i + 1]) is var hi and >= 0 && Hex(text[i + 2]) is var lo and >= 0)
            {
                buffer[n++] = (byte)((hi << 4) | lo);
                i += 2;
            }
            else
            {
                // A "%" without two hex digits stays as it is, as browsers and the old receiver leave it.
                buffer[n++] = b;
            }
        }

        return s_Strict.GetString(buffer, 0, n);
    }

    private static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
