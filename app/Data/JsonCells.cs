using System.Text;
using System.Text.Json;

namespace App.Data;

/// <summary>
/// Readers of single values for the hand-written JSON forms. Each is called with the reader on a member name,
/// moves onto the value and reads it; a value of the wrong kind throws a <see cref="JsonException"/> naming the member.
/// </summary>
internal static class JsonCells
{
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static int ReadInt(ref Utf8JsonReader reader)
    {
        var name = reader.ValueSpan;
        reader.Read();
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw WrongKind(name, ref reader, "a 32-bit integer");
    }

    public static float ReadFloat(ref Utf8JsonReader reader)
    {
        var name = reader.ValueSpan;
        reader.Read();
        return reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw WrongKind(name, ref reader, "a number");
    }

    public static bool ReadBool(ref Utf8JsonReader reader)
    {
        var name = reader.ValueSpan;
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw WrongKind(name, ref reader, "true or false"),
        };
    }

    /// <summary>A text, or null for a JSON null.</summary>
    public static string? ReadString(ref Utf8JsonReader reader)
    {
        var name = reader.ValueSpan;
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            _ => throw WrongKind(name, ref reader, "a text"),
        };
    }

    public static List<int> ReadIntList(ref Utf8JsonReader reader)
    {
        var name = reader.ValueSpan;
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw WrongKind(name, ref reader, "an array");
        }

        var list = new List<int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)
                ? value
                : throw WrongKind(name, ref reader, "an array of 32-bit integers"));
        }

        return list;
    }

    /// <summary>Skips the value of a member nobody knows; unknown members are ignored in every stored form.</summary>
    public static void SkipMember(ref Utf8JsonReader reader) => reader.Skip();

    public static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (reader.TokenType != token)
        {
            throw new JsonException(what + " is " + Describe(reader.TokenType) + ", not " + Describe(token));
        }
    }

    /// <summary>Reads on to the end of the object or array that started at the given depth, stepping over a refused value whole.</summary>
    public static void SkipToEnd(ref Utf8JsonReader reader, JsonTokenType end, int depth)
    {
        while (!(reader.TokenType == end && reader.CurrentDepth == depth))
        {
            if (!reader.Read())
            {
                throw new JsonException("the text ends inside " + (end == JsonTokenType.EndObject ? "an object" : "an array"));
            }
        }
    }

    /// <summary>
    /// Refuses a member name that is no text (a lone surrogate escape) with an <see cref="InvalidOperationException"/>,
    /// whatever it is compared with next. The reader decodes an escaped name only when a comparison needs it, so
    /// without this one record would refuse such a name and another would pass it by, depending on name lengths.
    /// </summary>
    public static void RequireTextName(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped)
        {
            _ = reader.GetString();
        }
    }

    /// <summary>Whether the member name is the given one; false for a name that is no text.</summary>
    public static bool IsName(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The reason given for a name or text the reader could not decode: a lone surrogate escape ("\uD800") is valid
    /// JSON but no text, and the reader reports it with an <see cref="InvalidOperationException"/>.
    /// </summary>
    public static string DescribeBadText(Exception ex) => BadTextReason + " (" + ex.Message + ")";

    /// <summary>How <see cref="DescribeBadText"/> begins, so a caller can tell text that is no text from a wrong value.</summary>
    public const string BadTextReason = "it holds a name or text that is not valid text";

    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.EndObject => "the end of an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.EndArray => "the end of an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a flag",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    // The member's name is kept as its raw bytes and only decoded when it has to be reported.
    private static JsonException WrongKind(ReadOnlySpan<byte> name, ref Utf8JsonReader reader, string expected) =>
        new("\"" + Encoding.UTF8.GetString(name) + "\" is " + Describe(reader.TokenType) + ", not " + expected);
}
