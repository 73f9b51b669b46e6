using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>
/// A player-made stage: the edit slot it was saved from, the start and goal, the fixed parts and the objects the
/// player must place (whose recorded poses are the author's solution and become the hints). Its compact JSON text is
/// shared by the save file, the stage submission and the published-stage table.
/// </summary>
[JsonConverter(typeof(StageDataJsonConverter))]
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
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning(Tag + "Not a stage: the text is empty.");
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var stage = Read(document.RootElement, out var reason);
            if (stage is null)
            {
                Debug.LogWarning(Tag + "Not a stage: " + reason + ".");
            }

            return stage;
        }
        catch (JsonException ex)
        {
            Debug.LogWarning(Tag + "Not a stage: " + ex.Message);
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
    /// Reads one stage from a parsed value. Unknown members are ignored and missing ones stay empty, as with every
    /// stored record, so a newer or older writer's stage still loads; wrong types and out-of-range numbers refuse it.
    /// </summary>
    internal static StageData? Read(JsonElement element, out string? reason)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            reason = "the value is " + element.ValueKind + ", not an object";
            return null;
        }

        var stage = new StageData();
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "i":
                    if (!StageText.TryGetInt(member.Value, out stage.i))
                    {
                        reason = "\"i\" is not a 32-bit integer";
                        return null;
                    }

                    break;
                case "ro":
                    if (!ReadList(member.Value, stage.ro, "ro", out reason))
                    {
                        return null;
                    }

                    break;
                case "lo":
                    if (!ReadList(member.Value, stage.lo, "lo", out reason))
                    {
                        return null;
                    }

                    break;
                case "io":
                    if (!ReadList(member.Value, stage.io, "io", out reason))
                    {
                        return null;
                    }

                    break;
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

    private static bool ReadList(JsonElement value, List<StageObjectData> list, string name, out string? reason)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            reason = "\"" + name + "\" is " + value.ValueKind + ", not an array";
            return false;
        }

        list.Clear();
        foreach (var entry in value.EnumerateArray())
        {
            var data = StageObjectData.Read(entry, out reason);
            if (data is null)
            {
                reason = "in \"" + name + "\", " + reason;
                return false;
            }

            list.Add(data);
        }

        reason = null;
        return true;
    }
}
