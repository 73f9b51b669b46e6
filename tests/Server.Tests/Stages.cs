using System.Text.Json;

namespace Server.Tests;

/// <summary>Stage texts the tests send: two of the game's own published stages, and broken copies of the first.</summary>
internal static class Stages
{
    private static readonly string[] s_Shipped = ReadShipped();

    /// <summary>Published stage 1 of the shipped table: one piece to place, which its recorded pose proves.</summary>
    public static string Good => s_Shipped[0];

    public static string OtherGood => s_Shipped[1];

    /// <summary>Stage 1 saved from another slot: the same layout.</summary>
    public static string GoodFromAnotherSlot => "{\"i\":7," + Good[(Good.IndexOf(',', StringComparison.Ordinal) + 1)..];

    /// <summary>Stage 1 with its piece recorded in a far corner, where it cannot help.</summary>
    public static string SolutionMissesTheGoal => Good.Replace("\"x\":-160,\"y\":200,\"a\":340", "\"x\":300,\"y\":-480,\"a\":0", StringComparison.Ordinal);

    /// <summary>Stage 1 with a second piece, a kinematic plank parked in a corner: the stage clears without it.</summary>
    public static string WithAnUnneededPiece => Good.Replace("]}", ",{\"i\":1,\"t\":1,\"x\":250,\"y\":-470,\"a\":0}]}", StringComparison.Ordinal);

    /// <summary>The character starts right above the goal and falls in with nothing placed.</summary>
    public const string EmptyBoardClears = "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":300,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":0,\"a\":0}],\"lo\":[],\"io\":[{\"i\":1,\"t\":1,\"x\":250,\"y\":-470,\"a\":0}]}";

    public static string UnknownKind => Good.Replace("\"lo\":[", "\"lo\":[{\"i\":4242,\"t\":0,\"x\":0,\"y\":0,\"a\":0},", StringComparison.Ordinal);

    public static string OffTheBoard => Good.Replace("\"x\":-160,\"y\":200", "\"x\":-160,\"y\":900", StringComparison.Ordinal);

    private static string[] ReadShipped()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "EveryoneStageMaster.json")));
        return [.. doc.RootElement.GetProperty("Items").EnumerateArray().Take(2).Select(r => r.GetProperty("m_StageData").GetRawText())];
    }
}
