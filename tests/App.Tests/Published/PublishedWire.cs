using System.Text.Json;

namespace App.Tests.Published;

/// <summary>Published-list answers as a stage server would write them, good or hostile.</summary>
internal static class PublishedWire
{
    public const string Layout = "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-200,\"y\":400,\"a\":0},{\"i\":1002,\"t\":0,\"x\":200,\"y\":-300,\"a\":0}],\"lo\":[],\"io\":[{\"i\":1,\"t\":1,\"x\":0,\"y\":0,\"a\":0}]}";

    /// <summary>The kinds a shipped game knows that these layouts use.</summary>
    public static bool IsKnownKind(int id) => id is 1 or 2 or 1001 or 1002;

    /// <summary>A row with every member a server sends; <paramref name="change"/> overrides or removes (null) members.</summary>
    public static Dictionary<string, object?> Row(int id, long version = 1, long clears = 0, string? title = null, Action<Dictionary<string, object?>>? change = null)
    {
        var row = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = id,
            ["group"] = 1 + (id % 3),
            ["userName"] = "Author " + id,
            ["userId"] = "0b1acd468fe9079eeadfe73523b5c9f8",
            ["title"] = title ?? "Stage " + id,
            // The server keeps the stage as its text and sends it as a string, with a shareable code beside it.
            ["stage"] = Layout,
            ["code"] = "PLK1-x",
            ["version"] = version,
            ["clears"] = clears,
        };
        change?.Invoke(row);
        foreach (var key in row.Where(p => p.Value is null).Select(p => p.Key).ToList())
        {
            row.Remove(key);
        }

        return row;
    }

    /// <summary>A page that does not say whether more follow.</summary>
    public static string Answer(long version, params object[] items) => JsonSerializer.Serialize(new Dictionary<string, object> { ["version"] = version, ["stages"] = items });

    /// <summary>A page as the stage server writes it, saying whether more follow.</summary>
    public static string Page(long version, long since, bool more, params object[] items) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["version"] = version, ["since"] = since, ["more"] = more, ["stages"] = items });

    /// <summary>A layout with one inventory object changed, as JSON.</summary>
    public static JsonElement LayoutWith(string inventoryObject) =>
        JsonDocument.Parse("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-200,\"y\":400,\"a\":0},{\"i\":1002,\"t\":0,\"x\":200,\"y\":-300,\"a\":0}],\"lo\":[],\"io\":[" + inventoryObject + "]}").RootElement;

    /// <summary>A layout with this many inventory objects.</summary>
    public static JsonElement LayoutOf(int objects) =>
        LayoutWith(string.Join(',', Enumerable.Repeat("{\"i\":1,\"t\":1,\"x\":0,\"y\":0,\"a\":0}", objects)));
}
