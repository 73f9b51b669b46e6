using System.Text;
using System.Text.Json;

namespace App;

/// <summary>
/// The stored form of a master table: one JSON document, {"Items":[...]}, each row's members named after its fields.
/// Read by hand with the forward-only reader: it is the first thing the game does, and a reflection-driven
/// serializer spends more time warming up than reading.
/// </summary>
internal static class MasterDataJson
{
    public static TTable Read<TTable, TRow>(string text)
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
            if (!reader.ValueTextEquals("Items"u8))
            {
                JsonCells.SkipMember(ref reader);
                continue;
            }

            reader.Read();
            JsonCells.Expect(ref reader, JsonTokenType.StartArray, "\"Items\"");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                rows.Add(ReadRow<TRow>(ref reader));
            }
        }

        JsonCells.Expect(ref reader, JsonTokenType.EndObject, "the end of the document");
        return new TTable { Items = [.. rows] };
    }

    private static TRow ReadRow<TRow>(ref Utf8JsonReader reader)
        where TRow : class, IMasterDataBase, new()
    {
        JsonCells.Expect(ref reader, JsonTokenType.StartObject, "a row");
        var row = new TRow();
        var members = (IJsonRow)row;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!members.ReadMember(ref reader))
            {
                JsonCells.SkipMember(ref reader);
            }
        }

        JsonCells.Expect(ref reader, JsonTokenType.EndObject, "the end of a row");
        return row;
    }
}
