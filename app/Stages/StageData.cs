using System.Text;
using System.Text.Json;
using Engine;

namespace App.Stages;

/// <summary>
/// A player-made stage: the edit slot it was saved from, the start and goal, the fixed parts and the objects the
/// player must place (whose recorded poses are the author's solution and become the hints). Its compact JSON text is
/// shared by the save file, the stage submission and the published-stage table.
/// </summary>
public sealed class StageData
{
    private const string Tag = "[StageData] ";

#pragma warning disable IDE1006 // The stage text's keys are these short field names.
    private int i;
    private readonly List<StageObjectData> ro = [];
    private readonly List<StageObjectData> lo = [];
    private readonly List<StageObjectData> io = [];
#pragma warning restore IDE1006

    /// <summary>Captures the direct children of the editing root that carry an <see cref="EditStageObject"/>, in order.</summary>
    public StageData(int index, Transform objectRoot)
    {
        ArgumentNullException.ThrowIfNull(objectRoot);
        i = index;
        for (var c = 0; c < objectRoot.ChildCount; c++)
        {
            var editObject = objectRoot.GetChild(c).GameObject.GetComponent<EditStageObject>();
            if (editObject is null)
            {
                continue;
            }

            var data = new StageObjectData(editObject);
            if (editObject.Master is { IsRequired: true })
            {
                ro.Add(data);
            }
            else if (editObject.EditType == EditStageObject.Type.Inventory)
            {
                io.Add(data);
            }
            else
            {
                lo.Add(data);
            }
        }
    }

    private StageData()
    {
    }

    /// <summary>The edit slot (1 to 10) the stage was saved from.</summary>
    public int Index => i;

    public IReadOnlyList<StageObjectData> RequiredObjectList => ro;

    public IReadOnlyList<StageObjectData> LayoutObjectList => lo;

    public IReadOnlyList<StageObjectData> InventoryObjectList => io;

    /// <summary>The text form: keys in field order, no white space, empty lists as [].</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64 + ((ro.Count + lo.Count + io.Count) * 48));
        Write(sb);
        return sb.ToString();
    }

    /// <summary>Reads the text form; anything that is not a stage gives null and logs why.</summary>
    public static StageData? FromJson(string? text)
    {
        var stage = TryParse(text, out var reason);
        if (stage is null)
        {
            Debug.LogWarning(Tag + "Not a stage: " + reason + ".");
        }

        return stage;
    }

    private static StageData? TryParse(string? text, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the text is empty";
            return null;
        }

        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            reader.Read();
            var stage = Read(ref reader, out reason);
            if (stage is not null && reader.Read())
            {
                reason = "more text follows the stage";
                return null;
            }

            return stage;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            reason = ex is JsonException ? ex.Message : JsonCells.DescribeBadText(ex);
            return null;
        }
    }

    internal void Write(StringBuilder sb)
    {
        sb.Append("{\"i\":");
        StageText.AppendInt(sb, i);
        sb.Append(",\"ro\":");
        WriteList(sb, ro);
        sb.Append(",\"lo\":");
        WriteList(sb, lo);
        sb.Append(",\"io\":");
        WriteList(sb, io);
        sb.Append('}');
    }

    /// <summary>
    /// Reads one stage, the reader on its first token. Unknown members are ignored and missing ones stay empty, as
    /// with every stored record, so a newer or older writer's stage still loads; wrong types and out-of-range numbers
    /// refuse it. A refused stage is stepped over whole, so the document around it reads on.
    /// </summary>
    internal static StageData? Read(ref Utf8JsonReader reader, out string? reason)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "the value is " + JsonCells.Describe(reader.TokenType) + ", not an object";
            StageText.SkipValue(ref reader);
            return null;
        }

        var depth = reader.CurrentDepth;
        try
        {
            return ReadMembers(ref reader, depth, out reason);
        }
        catch (InvalidOperationException ex)
        {
            // Well-formed JSON can still hold a name or text that is no text at all (a lone surrogate escape); the
            // reader only finds out when it compares or decodes it. The stage is refused like any other bad value.
            reason = JsonCells.DescribeBadText(ex);
            JsonCells.SkipToEnd(ref reader, JsonTokenType.EndObject, depth);
            return null;
        }
    }

    private static StageData? ReadMembers(ref Utf8JsonReader reader, int depth, out string? reason)
    {
        var stage = new StageData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            bool ok;
            if (reader.ValueTextEquals("i"u8))
            {
                ok = StageText.TryReadInt(ref reader, out stage.i);
                reason = ok ? null : "\"i\" is " + JsonCells.Describe(reader.TokenType) + ", not a 32-bit integer";
                if (!ok)
                {
                    StageText.SkipValue(ref reader);
                }
            }
            else if (reader.ValueTextEquals("ro"u8))
            {
                ok = ReadList(ref reader, stage.ro, "ro", out reason);
            }
            else if (reader.ValueTextEquals("lo"u8))
            {
                ok = ReadList(ref reader, stage.lo, "lo", out reason);
            }
            else if (reader.ValueTextEquals("io"u8))
            {
                ok = ReadList(ref reader, stage.io, "io", out reason);
            }
            else
            {
                reader.Skip();
                continue;
            }

            if (!ok)
            {
                JsonCells.SkipToEnd(ref reader, JsonTokenType.EndObject, depth);
                return null;
            }
        }

        reason = null;
        return stage;
    }

    private static void WriteList(StringBuilder sb, List<StageObjectData> list)
    {
        sb.Append('[');
        for (var n = 0; n < list.Count; n++)
        {
            if (n > 0)
            {
                sb.Append(',');
            }

            list[n].Write(sb);
        }

        sb.Append(']');
    }

    private static bool ReadList(ref Utf8JsonReader reader, List<StageObjectData> list, string name, out string? reason)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reason = "\"" + name + "\" is " + JsonCells.Describe(reader.TokenType) + ", not an array";
            StageText.SkipValue(ref reader);
            return false;
        }

        var depth = reader.CurrentDepth;
        list.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var data = StageObjectData.Read(ref reader, out reason);
            if (data is null)
            {
                reason = "in \"" + name + "\", " + reason;
                JsonCells.SkipToEnd(ref reader, JsonTokenType.EndArray, depth);
                return false;
            }

            list.Add(data);
        }

        reason = null;
        return true;
    }
}
