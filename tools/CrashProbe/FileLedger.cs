using System.Globalization;
using System.Text.Json.Nodes;

namespace Plinkora.Tools.CrashProbe;

/// <summary>
/// What one save file may hold after a kill: the last state the game reported as saved (or read at its start), or
/// that state with a first part of the saves it had announced and not yet reported. Anything else was lost or made
/// up. The states are compared in one normal form, so the order and spelling of the writer do not matter.
/// </summary>
internal sealed class FileLedger
{
    private readonly string m_Name;
    private readonly string m_Default;
    private readonly List<string[]> m_Pending = [];
    private string? m_Known;
    private bool m_Reported;

    public FileLedger(string name, string defaultText)
    {
        m_Name = name;
        m_Default = Normal(defaultText);
    }

    /// <summary>True while a save of this file was announced and not yet reported.</summary>
    public bool HasPending => m_Pending.Count > 0;

    /// <summary>The state the file must hold now, or null while no game has written it.</summary>
    public string? Known => m_Known;

    /// <summary>A new copy of the game starts on the folder: its first report must be what the file held.</summary>
    public void BeginRun()
    {
        m_Pending.Clear();
        m_Reported = false;
    }

    /// <summary>Takes the game's report of the object as it stands; a failure when a start read something else.</summary>
    public string? Report(string text)
    {
        var state = Normal(text);
        string? failure = null;
        if (!m_Reported)
        {
            m_Reported = true;
            var expected = m_Known ?? m_Default;
            if (state != expected)
            {
                failure = "the game started with " + m_Name + " " + Short(state) + " but the file held " + Short(expected);
            }
        }

        m_Known = state;
        m_Pending.Clear();
        return failure;
    }

    public void Announce(string[] change) => m_Pending.Add(change);

    /// <summary>
    /// Checks the text found in the file after a kill (null: there is no file) and takes it as the state from now
    /// on; the failure, or null when it is one the game may leave.
    /// </summary>
    public string? Check(string? text)
    {
        var start = m_Known ?? m_Default;
        var allowed = new List<string> { start };
        var state = start;
        foreach (var change in m_Pending)
        {
            state = Apply(state, change);
            allowed.Add(state);
        }

        string? failure = null;
        if (text is null)
        {
            if (m_Known is not null)
            {
                failure = "the " + m_Name + " file is gone; it held " + Short(m_Known);
            }
        }
        else
        {
            var found = Normal(text);
            if (!allowed.Contains(found))
            {
                failure = "the " + m_Name + " file holds " + Short(found) + "; it may only hold " + string.Join(" or ", allowed.Distinct().Select(Short));
            }

            m_Known = found;
        }

        m_Pending.Clear();
        return failure;
    }

    /// <summary>The state after one announced save, by the rules the game's data types follow.</summary>
    internal static string Apply(string state, string[] change)
    {
        var o = JsonNode.Parse(state)!.AsObject();
        switch (change[0])
        {
            case "clear":
                // A clear of a stage at or below the progress changes nothing.
                var n = Int(change[1]);
                if (n > (int)o["m_ClearStageIndex"]!)
                {
                    o["m_ClearStageIndex"] = n;
                }

                break;
            case "review":
                o["m_IsReviewed"] = true;
                break;
            case "option":
                o["m_BgmVolume"] = float.Parse(change[1], CultureInfo.InvariantCulture);
                o["m_SeVolume"] = float.Parse(change[2], CultureInfo.InvariantCulture);
                break;
            case "language":
                o["m_Language"] = Int(change[1]);
                break;
            case "slot":
                // A slot's stage is replaced where it stands, or added at the end.
                var stages = o["m_StageDataList"]!.AsArray();
                var stage = JsonNode.Parse(change[2])!;
                var at = IndexOfSlot(stages, Int(change[1]));
                if (at >= 0)
                {
                    stages[at] = stage;
                }
                else
                {
                    stages.Add(stage);
                }

                break;
            case "delete":
                var list = o["m_StageDataList"]!.AsArray();
                var gone = IndexOfSlot(list, Int(change[1]));
                if (gone >= 0)
                {
                    list.RemoveAt(gone);
                }

                break;
            case "expand":
                var released = o["m_ReleasedStageDataIndexList"]!.AsArray();
                var slot = Int(change[1]);
                if (!released.Any(r => (int)r! == slot))
                {
                    released.Add(slot);
                }

                break;
            default:
                throw new InvalidOperationException("the game announced a save the probe does not know: " + string.Join(' ', change));
        }

        return Normal(o.ToJsonString());
    }

    /// <summary>The state of a text: members in name order at every depth, no white space; arrays keep their order.</summary>
    internal static string Normal(string text) => Sorted(JsonNode.Parse(text))?.ToJsonString() ?? "null";

    private static JsonNode? Sorted(JsonNode? node) => node switch
    {
        JsonObject o => new JsonObject(o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, Sorted(p.Value)))),
        JsonArray a => new JsonArray(a.Select(Sorted).ToArray()),
        null => null,
        _ => JsonNode.Parse(node.ToJsonString()),
    };

    private static int IndexOfSlot(JsonArray stages, int slot)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            if ((int)stages[i]!["i"]! == slot)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string Short(string state) => state.Length <= 400 ? state : state[..400] + "…";
}
