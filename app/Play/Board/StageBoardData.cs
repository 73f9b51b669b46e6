using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace App.Play.Board;

/// <summary>
/// An official board as authored in its board file: the background, the character's start, the fixed objects and
/// the objects the player must place, each of those with the pose of the author's solution (its hint).
/// </summary>
/// <remarks>
/// The file ("InGame/Stage/Stage_0001.json") is one JSON object:
/// <code>
/// { "bg": 1,
///   "start": { "x": -2.4, "y": 4.6 },
///   "fixed": [ { "id": 1002, "x": 2.4, "y": -4.2, "a": 0 }, { "id": 1, "x": -1.6, "y": 3.0, "a": 345 } ],
///   "inventory": [ { "id": 1, "hint": { "x": 0.6, "y": 0.5, "a": 20 } } ] }
/// </code>
/// Positions are world units, angles whole degrees about the screen axis. The goal (1002) is a fixed object; the
/// start is not an object but the "start" point. Unknown members are ignored so a designer may leave notes.
/// </remarks>
public sealed class StageBoardData
{
    /// <summary>Where the character starts when a board does not say.</summary>
    public static readonly Vector2 DefaultStart = new(-2.4f, 4.6f);

    public StageBoardData(string path, int bgId, Vector2 start, IReadOnlyList<Piece> fixedObjects, IReadOnlyList<Piece> inventoryObjects)
    {
        Path = path;
        BgId = bgId;
        Start = start;
        FixedObjects = fixedObjects;
        InventoryObjects = inventoryObjects;
    }

    public string Path { get; }

    public int BgId { get; }

    public Vector2 Start { get; }

    public IReadOnlyList<Piece> FixedObjects { get; }

    /// <summary>The objects to place, in inventory order; each pose is its hint.</summary>
    public IReadOnlyList<Piece> InventoryObjects { get; }

    /// <summary>Teaches the resource loader to read board files; later calls do nothing new.</summary>
    public static void RegisterLoader() =>
        Resources.RegisterLoader<StageBoardData>([".json"], static (full, path) => Parse(File.ReadAllText(full), path));

    /// <summary>The board at the path, or a <see cref="ResourceException"/> that names the file and what is wrong.</summary>
    public static StageBoardData Load(string path)
    {
        RegisterLoader();
        try
        {
            return Resources.LoadRequired<StageBoardData>(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ResourceException("Board file \"" + path + "\" could not be read: " + ex.Message, path, ex);
        }
    }

    /// <summary>Reads a board file's text; anything malformed is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static StageBoardData Parse(string text, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the board is not a JSON object");
            }

            var bg = root.TryGetProperty("bg", out var b) ? b.GetInt32() : 1;
            var start = root.TryGetProperty("start", out var s) ? ReadPoint(s, "start") : DefaultStart;
            var fixedObjects = ReadPieces(root, "fixed", hint: false);
            var inventory = ReadPieces(root, "inventory", hint: true);
            return new StageBoardData(path, bg, start, fixedObjects, inventory);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new InvalidDataException("board file \"" + path + "\": " + ex.Message, ex);
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("board file", StringComparison.Ordinal))
        {
            throw new InvalidDataException("board file \"" + path + "\": " + ex.Message, ex);
        }
    }

    private static List<Piece> ReadPieces(JsonElement root, string name, bool hint)
    {
        var list = new List<Piece>();
        if (!root.TryGetProperty(name, out var array))
        {
            return list;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("\"" + name + "\" is not a list");
        }

        var n = 0;
        foreach (var e in array.EnumerateArray())
        {
            var what = name + "[" + n.ToString(CultureInfo.InvariantCulture) + "]";
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id))
            {
                throw new InvalidDataException(what + " has no object id");
            }

            var pose = hint ? (e.TryGetProperty("hint", out var h) ? h : throw new InvalidDataException(what + " has no hint pose")) : e;
            var p = ReadPoint(pose, what);
            var a = pose.TryGetProperty("a", out var angle) ? angle.GetInt32() : 0;
            if (a < 0 || a > 360 || a % 5 != 0)
            {
                throw new InvalidDataException(what + " turns by " + a.ToString(CultureInfo.InvariantCulture) + " degrees; angles are multiples of 5 from 0 to 360");
            }

            list.Add(new Piece(id.GetInt32(), p, a));
            n++;
        }

        return list;
    }

    private static Vector2 ReadPoint(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("x", out var x) || !e.TryGetProperty("y", out var y))
        {
            throw new InvalidDataException(what + " has no x and y");
        }

        var p = new Vector2(x.GetSingle(), y.GetSingle());
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > 100f || MathF.Abs(p.Y) > 100f)
        {
            throw new InvalidDataException(what + " stands outside the world");
        }

        return p;
    }

    /// <summary>One object of a board: its kind and its pose.</summary>
    public readonly record struct Piece(int Id, Vector2 Position, int Angle)
    {
        public Quaternion Rotation => Mathf.RotationZ(Angle);
    }
}
