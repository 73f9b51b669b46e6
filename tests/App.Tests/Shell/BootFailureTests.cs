/*
 * Boots the whole game through GameWorld, breaks something it depends on, and checks that the
 * failure reaches the log while the player still gets a working main screen. One case switches to
 * a scene that does not exist, the other starts on unreadable tables without advert settings. Both
 * step the headless host by hand, so each wait is a budget of frames.
 */
using Engine;
using Tessel.Contents;

namespace App.Tests.Shell;

public sealed class BootFailureTests : IDisposable
{
    /// <summary>
    /// Stays null until a test builds its world, because the two tests need different constructor
    /// arguments; Dispose therefore accepts null.
    /// </summary>
    private GameWorld? m_World;

    public void Dispose() => m_World?.Dispose();

    [Fact]
    public void A_scene_that_fails_to_load_is_logged_and_the_main_screen_comes_back_uncovered()
    {
        m_World = new GameWorld();
        m_World.Start();
        // Kept so that the wait below can tell the rebuilt main scene from this one, which was
        // already running before the switch.
        var old = m_World.OutGame!;
        old.Switch(typeof(MissingSceneContent), null);

        Assert.True(m_World.Host.RunUntil(() => m_World.OutGame is { Running: true } now && now != old && !m_World.OutGameStack.HasProcess, 300), "no main screen after the failure" + m_World.Problems());
        var fader = GameQuery.Single<Fader>();
        Assert.True(m_World.Host.RunUntil(() => !fader.Image!.GameObject.ActiveSelf, 60), "the screen stayed covered");
        Assert.Contains(m_World.Data.Log.Lines, l => l.Severity == LogSeverity.Exception && l.Message.Contains("Scenes/Missing", StringComparison.Ordinal));
        // Exactly one direct child under the boot means neither the failed content nor the old
        // main scene stayed in the tree beside the new one.
        Assert.Single(m_World.Boot!.GetAll<Content>(false));
        Assert.Single(GameQuery.FindAll<UIOutGame>());
    }

    [Fact]
    public void Broken_tables_and_missing_advert_settings_are_logged_and_the_game_still_opens_its_main_screen()
    {
        m_World = new GameWorld(testStages: false);
        m_World.Data.UseTables(new Dictionary<string, string?> { ["StageListMaster"] = "{ not json" });
        m_World.Start();

        // Only the tables were given: the advert settings are missing from this content folder.
        Assert.Contains(m_World.Data.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("Data/StageListMaster", StringComparison.Ordinal));
        Assert.Contains(m_World.Data.Log.Lines, l => l.Message.Contains("[BootScene] The advert service could not start", StringComparison.Ordinal));
        Assert.Null(Game.Ad);
        Assert.Single(GameQuery.FindAll<UIOutGame>());
        // With no readable stage list the start request has nothing to open, so after 30 frames
        // there is still no in-game scene, only the log line.
        Game.OutGame!.EventCall.Broadcast(UIOutGame.Event.StartInGame);
        m_World.Host.Step(30);
        Assert.Null(m_World.InGame);
        Assert.Contains(m_World.Data.Log.Lines, l => l.Message.Contains("No stage to start", StringComparison.Ordinal));

        // A video asked for without an advert service ends in a "no video" answer, not in waiting.
        var asked = false;
        // Both callbacks set the same flag, so the test asks only that the dialog answers,
        // whichever way it ends.
        UIAdDialog.Open("title", "message", () => asked = true, () => asked = true);
        m_World.Settle();
        m_World.Tap(GameQuery.Single<UIAdDialog>().YesButton!);
        m_World.Settle();
        var noVideo = GameQuery.Single<UIDialog>();
        Assert.Equal(TextMasterData.Get("NO_AD_TITLE"), noVideo.TitleText!.Value);
        m_World.Tap(noVideo.YesButton!);
        m_World.Settle();
        Assert.True(asked);
        Assert.Empty(GameQuery.FindAll<UIDialog>());
    }

    /// <summary>A scene content whose engine scene does not exist.</summary>
    private sealed class MissingSceneContent : Content, ISceneContent
    {
        public string GetSceneName() => "Scenes/Missing";
    }
}
