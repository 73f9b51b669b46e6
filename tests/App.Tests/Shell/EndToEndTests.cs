/*
 * Plays one long session on a fresh data folder: clear stage 1, go on to stage 2, return to the
 * main screen, quit and start again. The same DataTestEnvironment serves both starts, so the
 * second reads the progress the first one wrote. AssertProgress runs before the quit and after the
 * restart, which shows that the saved state matches the one in memory.
 */
using Engine;
using Engine.UI;

namespace App.Tests.Shell;

/// <summary>A new player's first session, played through the screens the way a player would, then a second start.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly DataTestEnvironment m_Data = new();
    private GameWorld? m_World;

    /// <summary>
    /// GameWorld disposes the data environment it was given, so the environment is disposed here
    /// only if the test failed before the world was built.
    /// </summary>
    public void Dispose()
    {
        if (m_World is not null)
        {
            m_World.Dispose();
        }
        else
        {
            m_Data.Dispose();
        }
    }

    [Fact]
    public void A_first_session_clears_stage_one_by_its_hints_and_the_progress_survives_a_restart()
    {
        m_World = new GameWorld(testStages: false, data: m_Data);

        // The session goes on to stage 2; until its board ships, a plank board stands in for it.
        var second = Stage.GetAssetPath(2);
        if (!Resources.Exists(second))
        {
            App.Tests.Play.Flow.FlowWorld.RegisterTestKinds();
            Resources.RegisterAsset(second, App.Tests.Play.Flow.FlowWorld.TestBoard(second));
        }

        // No user file yet: this proves that the session starts as a new player's and that the
        // file found later was written by the game.
        Assert.False(File.Exists(m_Data.UserFile));
        m_World.Start(withSound: true);

        var main = GameQuery.Single<UIOutGame>();
        Assert.Equal("0", main.ClearCount!.Value);
        m_World.Tap(main.StartButton!);
        m_World.WaitForInGame();
        var board = Game.InGame!.StageController!.Current!;
        Assert.Equal(1, Game.InGame.CurrentStageMaster!.Id);

        // Every inventory object goes where the stage's hint shows it.
        var hints = StageBoardData.Load(Stage.GetAssetPath(board.Master!.Id)).InventoryObjects;
        // Objects and hints are paired by index, so the stage's inventory and the loaded board
        // data must list them in the same order.
        for (var n = 0; n < hints.Count; n++)
        {
            Assert.True(StageRehearsal.Place(board.InventoryObjects[n], hints[n].Position, hints[n].Angle), "hint pose " + n + " refused");
        }

        var screen = GameQuery.Single<UIInGame>();
        m_World.Tap(screen.PlayButton!);
        // Allows up to 1800 frames for the stage to play out, and waits for the screen stack to
        // settle so that the next tap reaches the result screen.
        Assert.True(m_World.Host.RunUntil(() => GameQuery.FindAll<UIInGameResult>().Count == 1 && !Game.InGame!.UI!.Stack.HasProcess, 30 * 60), "no result screen" + m_World.Problems());
        Assert.Equal(1, m_World.User.ClearStageIndex);

        m_World.Tap(GameQuery.Single<UIInGameResult>().NextStageButton!);
        Assert.True(m_World.Host.RunUntil(() => Game.InGame?.CurrentStageMaster?.Id == 2 && GameQuery.FindAll<UIInGameResult>().Count == 0, 600), "stage 2 never came" + m_World.Problems());
        m_World.Settle();
        m_World.Host.Step(30);
        // An advert may or may not cover stage 2, so it is closed only if shown. Frames are
        // stepped first because GameWorld sets a close delay for interstitials.
        if (AppAd.IsShowingFullScreen)
        {
            m_World.Host.Step(60);
            m_World.Tap(GameQuery.FindAll<Button>().First(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy));
        }

        Assert.True(GameQuery.FindAll<UIInGame>().Count == 1, "no in-game screen on stage 2" + m_World.Problems());
        m_World.Tap(GameQuery.Single<UIInGame>().BackButton!);
        m_World.WaitForOutGame();

        AssertProgress(GameQuery.Single<UIOutGame>());
        m_World.Quit();

        // Second start on the same folder: the files are read again.
        Assert.True(File.Exists(m_Data.UserFile));
        m_World.Start(withSound: true);
        AssertProgress(GameQuery.Single<UIOutGame>());
    }

    /// <summary>
    /// Expects the main screen with nothing over it, and closes the stage list again at the end, so
    /// the caller gets the screen back as it was.
    /// </summary>
    private void AssertProgress(UIOutGame main)
    {
        Assert.Equal("1", main.ClearCount!.Value);
        Assert.True(main.StageSelectButton!.Button.Interactable);
        m_World!.Tap(main.StageSelectButton);
        m_World.Settle();
        var list = GameQuery.Single<UIStageSelect>();
        // One cleared stage gives three different items: the first is crowned, the second is open
        // but not crowned, and the third is still locked.
        Assert.True(list.Items[0].IsCrowned);
        Assert.True(list.Items[1].IsPlayable);
        Assert.False(list.Items[1].IsCrowned);
        Assert.False(list.Items[2].IsPlayable);
        m_World.Tap(list.CloseButton!);
        m_World.Settle();
    }
}
