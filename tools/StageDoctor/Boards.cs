using System.Globalization;
using System.Text.Json;
using Engine;

namespace Plinkora.Tools.StageDoctor;

/// <summary>Where a board comes from: an official board file, a published stage's record, or a file not yet shipped.</summary>
public enum BoardSource
{
    Official,
    Published,
    File,
}

/// <summary>
/// One board the doctor can examine: its geometry (start, fixed objects, pieces with their hint poses) and how a
/// game opens it. <see cref="Key"/> names it to a worker process: "43" (official), "p7" (published), "file:PATH".
/// </summary>
public sealed record DoctorBoard(string Key, BoardSource Source, int Number, int Group, StageBoardData Data, string? Idea, StageData? Record = null)
{
    /// <summary>Objects a player may place, in inventory order.</summary>
    public IReadOnlyList<StageBoardData.Piece> Pieces => Data.InventoryObjects;

    /// <summary>A name for people: "stage 43", "published 7", or the file's name.</summary>
    public string Name => Source switch
    {
        BoardSource.Official => "stage " + Number.ToString(CultureInfo.InvariantCulture),
        BoardSource.Published => "published " + Number.ToString(CultureInfo.InvariantCulture),
        _ => System.IO.Path.GetFileName(Key["file:".Length..]),
    };

    /// <summary>
    /// Names the board's random streams: the stage id of its board file for an official board or a working copy of
    /// one (Stage_NNNN.json anywhere), so the board draws the same trials whichever row the list gives it and whether it
    /// is examined shipped or as a file; the key for the others.
    /// </summary>
    public string SeedName
    {
        get
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(Data.Path);
            return Source != BoardSource.Published
                && name.StartsWith("Stage_", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan("Stage_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? id.ToString(CultureInfo.InvariantCulture)
                : Key;
        }
    }

    /// <summary>The idea line asks for precision, which lowers the tolerance it must reach.</summary>
    public bool StatesPrecision => Idea is { } idea && (idea.Contains("precis", StringComparison.OrdinalIgnoreCase) || idea.Contains("exact", StringComparison.OrdinalIgnoreCase));
}

/// <summary>Finds boards: the official sequence, the published stages, and board files given by path.</summary>
public static class Boards
{
    /// <summary>The stage id a board file that is not shipped is registered under while it is played.</summary>
    public const int ScratchStageId = 9990;

    private static readonly Lock s_Gate = new();
    private static Dictionary<string, DoctorBoard>? s_Known;

    /// <summary>Every official board in stage-list order, then every published stage by id.</summary>
    public static IReadOnlyList<DoctorBoard> All() => [.. Official(), .. Published()];

    public static IReadOnlyList<DoctorBoard> Official()
    {
        var list = new List<DoctorBoard>();
        foreach (var (row, (stageId, group)) in StageList.Load().OrderBy(r => r.Key))
        {
            var file = BoardFile(stageId);
            var text = File.ReadAllText(file);
            list.Add(new DoctorBoard(
                row.ToString(CultureInfo.InvariantCulture),
                BoardSource.Official,
                row,
                group,
                StageBoardData.Parse(text, Stage.GetAssetPath(stageId)),
                Idea(text)));
        }

        return list;
    }

    public static IReadOnlyList<DoctorBoard> Published()
    {
        var path = System.IO.Path.Combine(Resources.ContentRoot, "Data", "EveryoneStageMaster.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var list = new List<DoctorBoard>();
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            var id = row.GetProperty("m_Id").GetInt32();
            var record = StageData.FromJson(row.GetProperty("m_StageData").GetRawText())
                ?? throw new InvalidDataException("published stage " + id.ToString(CultureInfo.InvariantCulture) + " has no readable stage");
            list.Add(new DoctorBoard(
                "p" + id.ToString(CultureInfo.InvariantCulture),
                BoardSource.Published,
                id,
                row.GetProperty("m_GroupId").GetInt32(),
                AsBoard("published " + id.ToString(CultureInfo.InvariantCulture), record),
                row.TryGetProperty("m_Title", out var t) ? t.GetString() : null,
                record));
        }

        return list;
    }

    /// <summary>A board file on disk, official or not; its group is read from the stage list when the name matches one.</summary>
    public static DoctorBoard FromFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var text = File.ReadAllText(full);
        return new DoctorBoard("file:" + full, BoardSource.File, ScratchStageId, GroupOfFile(full), StageBoardData.Parse(text, full), Idea(text));
    }

    /// <summary>The board a key names; the official and published lists are read once per process.</summary>
    public static DoctorBoard Find(string key)
    {
        if (key.StartsWith("file:", StringComparison.Ordinal))
        {
            return FromFile(key["file:".Length..]);
        }

        lock (s_Gate)
        {
            s_Known ??= All().ToDictionary(b => b.Key);
            return s_Known.TryGetValue(key, out var board) ? board : throw new ArgumentException("no board " + key);
        }
    }

    /// <summary>Boards named on the command line: "43" a stage-list row, "p7" a published stage, "all" every board.</summary>
    public static IReadOnlyList<DoctorBoard> Select(IEnumerable<string> names)
    {
        var list = new List<DoctorBoard>();
        foreach (var name in names)
        {
            list.AddRange(name switch
            {
                "all" => All(),
                "official" => Official(),
                "published" => Published(),
                _ => [Find(name)],
            });
        }

        return list;
    }

    /// <summary>A published stage seen as a board: goal and fixed parts stand fixed, the pieces at the author's poses.</summary>
    public static StageBoardData AsBoard(string name, StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        static StageBoardData.Piece Piece(StageObjectData o) => new(o.Id, o.Position, o.Angle);
        var start = stage.RequiredObjectList.FirstOrDefault(o => o.Id == StageObjectMasterData.StartId)?.Position ?? StageBoardData.DefaultStart;
        var fixedParts = stage.RequiredObjectList.Where(o => o.Id == StageObjectMasterData.GoalId).Concat(stage.LayoutObjectList).Select(Piece).ToList();
        return new StageBoardData(name, 1, start, fixedParts, stage.InventoryObjectList.Select(Piece).ToList());
    }

    private static string BoardFile(int stageId) =>
        System.IO.Path.Combine(Resources.ContentRoot, "InGame", "Stage", string.Format(CultureInfo.InvariantCulture, "Stage_{0:D4}.json", stageId));

    private static string? Idea(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.TryGetProperty("idea", out var i) ? i.GetString() : null;
    }

    private static int GroupOfFile(string full)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(full);
        if (name.StartsWith("Stage_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("Stage_".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            foreach (var (_, (stageId, group)) in StageList.Load())
            {
                if (stageId == id)
                {
                    return group;
                }
            }
        }

        return 0;
    }
}
