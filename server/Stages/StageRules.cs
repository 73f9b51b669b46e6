using System.Text.Json;
using Engine;

namespace Plinkora.Server.Stages;

/// <summary>
/// The game's own checks on a stage text, as a pasted stage code gets them: it must read, and the editor must have
/// been able to make it (known kinds, one start and one goal, everything on the board, angles in steps).
/// </summary>
public sealed class StageRules
{
    private readonly HashSet<int> m_Kinds;

    public StageRules(IEnumerable<int> kinds) => m_Kinds = [.. kinds];

    /// <summary>The kinds of the stage-object table the game ships.</summary>
    public static StageRules Shipped() =>
        new(ReadKinds(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json")));

    public static HashSet<int> ReadKinds(string stageObjectMasterPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(stageObjectMasterPath));
        return [.. doc.RootElement.GetProperty("Items").EnumerateArray().Select(row => row.GetProperty("m_Id").GetInt32())];
    }

    public bool IsKnownKind(int id) => m_Kinds.Contains(id);

    /// <summary>The stage, or null with the rule it broke.</summary>
    public StageData? Check(string? text, out string reason)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the stage text is empty";
            return null;
        }

        var parsed = Read(text, out reason);
        if (parsed is null)
        {
            return null;
        }

        if (!StageCode.TryDecode(StageCode.Encode(parsed), IsKnownKind, out var stage, out var why, out _))
        {
            reason = "the stage breaks the editor's rules: " + why;
            return null;
        }

        reason = string.Empty;
        return stage;
    }

    /// <summary>The stage with its slot number left out: the same layout saved from another slot is the same stage.</summary>
    public static string LayoutKey(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var json = stage.ToJson();
        return json[json.IndexOf(",\"ro\":", StringComparison.Ordinal)..];
    }

    // The game's reader says why a text is no stage only in its log; it is caught here for the moderator.
    private static StageData? Read(string text, out string reason)
    {
        var log = new MemoryLogSink();
        var console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.AddSink(log);
        try
        {
            var stage = StageData.FromJson(text);
            reason = stage is not null ? string.Empty
                : "the stage text does not read as a stage" + (log.Lines.Count > 0 ? " (" + log.Lines[^1].Message.Trim() + ")" : string.Empty);
            return stage;
        }
        finally
        {
            Debug.RemoveSink(log);
            Debug.ConsoleEnabled = console;
        }
    }
}
