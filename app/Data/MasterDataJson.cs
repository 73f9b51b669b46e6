using System.Text;
using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>
/// The stored form of a master table: one JSON document, {"Items":[...]}, each row's members named after its fields.
/// Read by hand with the forward-only reader: it is the first thing the game does, and a reflection-driven
/// serializer spends more time warming up than reading.
/// </summary>
internal static class MasterDataJson
{
    /// <summary>
    /// Reads a table document. A row with a bad value (a wrong kind, a number out of range, a text that is not text)
    /// is left out and reported with its position, and the rows around it load: one authoring slip costs one row.
    /// Text that is not JSON at all throws a <see cref="JsonException"/>, since nothing after the fault can be trusted.
    /// </summary>
    public static TTable Read<TTable, TRow>(string text, string source)
        where TTable : MasterDataListBase<TRow>, new()
        where TRow : class, IMasterDataBase, new()
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), JsonCells.ReaderOptions);
        if (!reader.Read())
        {
            throw new JsonException("the document is empty");
        }

        JsonCells.Expect(ref reader, JsonTokenType.StartObject, "the document");
        var rows = new List<TRow>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // A name that is no text cannot be "Items"; it is passed by like any other member.
            if (!JsonCells.IsName(ref reader, "Items"u8))
            {
                JsonCells.SkipMember(ref reader);
                continue;
            }

            reader.Read();
            JsonCells.Expect(ref reader, JsonTokenType.StartArray, "\"Items\"");
            var position = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                position++;
                var row = ReadRow<TRow>(ref reader, out var reason);
                if (row is null)
                {
                    Debug.LogError("[MasterData] \"" + source + "\" item " + position + " skipped: " + reason + ".");
                    continue;
                }

                rows.Add(row);
            }
        }

        JsonCells.Expect(ref reader, JsonTokenType.EndObject, "the end of the document");
        return new TTable { Items = [.. rows] };
    }

    // The reader is left on the row's last token whatever happens, so the next row reads on.
    private static TRow? ReadRow<TRow>(ref Utf8JsonReader reader, out string? reason)
        where TRow : class, IMasterDataBase, new()
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "it is " + JsonCells.Describe(reader.TokenType) + ", not an object";
            reader.Skip();
            return null;
        }

        var depth = reader.CurrentDepth;
        var row = new TRow();
        var members = (IJsonRow)row;
        try
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                JsonCells.RequireTextName(ref reader);
                if (!members.ReadMember(ref reader))
                {
                    JsonCells.SkipMember(ref reader);
                }
            }

            JsonCells.Expect(ref reader, JsonTokenType.EndObject, "the end of a row");
            reason = null;
            return row;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            reason = ex is InvalidOperationException ? JsonCells.DescribeBadText(ex) : ex.Message;
            // A value the row refused leaves the reader inside the row; a fault of the JSON itself leaves it unable
            // to move, and stepping on throws again, which fails the whole document as it must.
            JsonCells.SkipToEnd(ref reader, JsonTokenType.EndObject, depth);
            return null;
        }
    }
}
