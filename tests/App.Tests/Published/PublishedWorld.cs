using Engine;
using Engine.Tests.Web;
using Path = System.IO.Path;

namespace App.Tests.Published;

/// <summary>
/// The whole game booted headless with three bundled published rows (ids 1 to 3), its API client pointed at a
/// loopback stage server whose answers the test sets, and helpers to open the browser and wait on the network
/// by stepping frames.
/// </summary>
internal sealed class PublishedWorld : IDisposable
{
    /// <summary>Frames the browser may take from the tap to a full list on screen: the open's transition and no more.</summary>
    public const int FrameBudget = 30;

    private readonly LocalHttpServer m_Server;

    public PublishedWorld(bool serverDown = false)
    {
        World = new GameWorld();
        m_Server = new LocalHttpServer(r => Answer(r));
        var port = serverDown ? LocalHttpServer.ClosedPort() : m_Server.Port;
        var root = Resources.ContentRoot;
        File.WriteAllText(
            Path.Combine(root, "Settings", "NetworkSettings.json"),
            "{\"FormHost\":\"http://127.0.0.1:" + port + "/\",\"StageFormId\":\"s\",\"SupportFormId\":\"t\",\"ApiHost\":\"http://127.0.0.1:" + port + "/api/\"}");
        File.WriteAllText(
            Path.Combine(root, "Data", "EveryoneStageMaster.json"),
            DataTestEnvironment.Table(Bundled(1), Bundled(2), Bundled(3)));
    }

    public GameWorld World { get; }

    /// <summary>What the server answers; null keeps the connection open and never answers.</summary>
    public Func<ReceivedRequest, Reply?> Answer { get; set; } = _ => new Reply(404, "Not Found", string.Empty);

    public IReadOnlyList<ReceivedRequest> Received => [.. m_Server.Received];

    public Engine.Headless.HeadlessHost Host => World.Host;

    public static string CacheFile => Path.Combine(Platform.PersistentDataPath, PublishedFiles.FolderName, PublishedFiles.ListFileName);

    public static PublishedStageFeed Feed => PublishedStageFeed.Current ?? throw new InvalidOperationException("no feed");

    /// <summary>The published lines of the log that say a fetch failed.</summary>
    public int FetchFailuresLogged => World.Data.Log.Lines.Count(l => l.Message.Contains("[PublishedStages] The published list could not be fetched", StringComparison.Ordinal));

    public static Reply Json(string body) => new(200, "OK", body, "application/json");

    public static UIEveryoneStageSelect? Browser => GameQuery.FindAll<UIEveryoneStageSelect>().FirstOrDefault();

    /// <summary>Ids and titles the open browser shows, in order.</summary>
    public static List<(int Id, string Title)> Shown() =>
        [.. GameQuery.FindAll<UIEveryoneStageSelectItem>().Where(i => i.GameObject.ActiveInHierarchy).Select(i => (i.Data!.MasterData.Id, i.Title!.Value))];

    /// <summary>Taps the main screen's button and counts the frames until the browser shows the expected ids.</summary>
    public int OpenBrowser(params int[] expected)
    {
        // The cache is read behind the main screen from the boot on; a player's first tap comes long after, but
        // stepped frames outrun the pool thread, so the test lets it finish first.
        Pump(() => Feed.IsLoaded, "the cached list was never read");
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;
        World.Tap(GameQuery.Single<UIOutGame>().EveryoneStageButton!);
        var frames = 1;
        while (!(Browser is not null && Shown().Select(s => s.Id).SequenceEqual(expected)) && frames < 10 * FrameBudget)
        {
            Host.Step();
            frames++;
        }

        Assert.True(Browser is not null, "the browser never opened" + World.Problems());
        Assert.True(Shown().Select(s => s.Id).SequenceEqual(expected), "the browser shows " + string.Join(",", Shown().Select(s => s.Id)));
        World.Settle();
        return frames;
    }

    public void CloseBrowser()
    {
        World.Tap(Browser!.CloseButton!);
        World.Settle();
    }

    /// <summary>Steps frames, letting network work arrive between them, until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what) => Assert.True(NetWorld.Pump(Host, condition), what + World.Problems());

    /// <summary>Steps a while to let anything that was going to reach the server reach it.</summary>
    public void Linger() => NetWorld.Pump(Host, () => false, 40);

    /// <summary>Lets the feed's refresh time go by, in the longest frames the loop takes.</summary>
    public void PassRefreshTime()
    {
        const float longest = 0.25f;
        var delta = Host.Delta;
        Host.Delta = longest;
        Host.Step((int)MathF.Ceiling(PublishedStageFeed.DefaultRefreshSeconds / longest));
        Host.Delta = delta;
    }

    public void Dispose()
    {
        m_Server.Dispose();
        World.Dispose();
    }

    private static object Bundled(int id) => new
    {
        m_Id = id,
        m_GroupId = 1,
        m_UserName = "Bundled " + id,
        m_UserId = "0b1acd468fe9079eeadfe73523b5c9f8",
        m_Title = "Bundled " + id,
        m_StageData = System.Text.Json.JsonDocument.Parse(PublishedWire.Layout).RootElement,
    };
}
