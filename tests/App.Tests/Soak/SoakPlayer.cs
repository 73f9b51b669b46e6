using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Tests.Soak;

/// <summary>
/// A player of the booted game who goes round its screens with taps and drags: official stages laid out at their
/// hint poses, the editor (place, play, save, play from the list, delete), the published-stage browser and the menus.
/// Every round ends back on the main screen with nothing opening or closing.
/// </summary>
internal sealed class SoakPlayer(GameWorld world)
{
    // The stage the editor round builds: the start falls straight into the goal beside a fixed plank, and the plank
    // left for the player lies out of the way of the fall.
    private static readonly Vector2 s_Start = new(0f, 2f);
    private static readonly Vector2 s_Goal = new(0f, -1f);
    private static readonly Vector2 s_FixedPlank = new(-2f, -3f);
    private static readonly Vector2 s_PlankToPlace = new(2f, -3f);

    /// <summary>Frames spent on the main screen after each round trip: 2.5 s, more than a scene's music change.</summary>
    public const int IdleFrames = 150;

    private Engine.Headless.HeadlessHost Host => world.Host;

    private static UIOutGame Main => GameQuery.Single<UIOutGame>();

    private static DefaultUIStack InGameStack => Game.InGame!.UI!.Stack;

    /// <summary>Stages cleared by this player, counted at each result screen.</summary>
    public int StagesCleared { get; private set; }

    /// <summary>Simulated seconds of play on the boards (from play to the clear).</summary>
    public float SecondsOnBoards { get; private set; }

    /// <summary>Plays stages in order with the main screen's start button, <paramref name="count"/> of them with the next button.</summary>
    public void PlayInOrder(int count)
    {
        world.Tap(Main.StartButton!);
        world.WaitForInGame();
        PlayRun(count);
        world.WaitForOutGame();
        SettleOnMain();
    }

    /// <summary>Picks the first stage in the stage list and goes on through <paramref name="count"/> with the next button.</summary>
    public void PlayFromList(int count)
    {
        world.Tap(Main.StageSelectButton!.Button);
        world.Settle();
        var list = GameQuery.Single<UIStageSelect>();
        world.Tap(list.Items[0].SelectButton!.Button);
        world.WaitForInGame();
        PlayRun(count);

        // The stage list the run started from comes back with the out-game scene.
        world.WaitForOutGame();
        world.Settle();
        world.Tap(GameQuery.Single<UIStageSelect>().CloseButton!);
        SettleOnMain();
    }

    /// <summary>Builds a stage in the first edit slot, proves and saves it, plays it from the list and deletes it.</summary>
    public void BuildPlayAndDeleteInEditor()
    {
        world.Tap(Main.StageEditButton!);
        world.Settle();
        var list = EditList();
        Assert.False(list.Items[0].IsExistStage, "the first edit slot was not empty");

        world.Tap(list.Items[0].EditButton!);
        Assert.True(Host.RunUntil(() => world.Boot?.Get<StageEditScene>(false) is { Running: true } && Game.InGame?.UI?.Stack is { HasProcess: false }, 600), "the editor never opened" + world.Problems());
        BootedEditor.Place(Host, StageObjectMasterData.StartId, s_Start);
        BootedEditor.Place(Host, StageObjectMasterData.GoalId, s_Goal);
        BootedEditor.Place(Host, EditorWorld.PlankId, s_FixedPlank);
        var toPlace = BootedEditor.Place(Host, EditorWorld.PlankId, s_PlankToPlace);
        Host.Tap(BootedEditor.ScreenOf(toPlace.Position));
        Host.Step();
        world.Tap(GameQuery.Single<UIStageEditLayoutButton>().SetInventoryButton!);

        world.Tap(InGameStack.GetActive<UIStageEdit>().Single().PlayButton!);
        Assert.True(Host.RunUntil(() => Game.InGame?.UI?.Stack is { HasProcess: false } stack && stack.GetActive<UIStageEditResult>().Any(), 600), "the stage was never cleared in the editor" + world.Problems());
        world.Tap(InGameStack.GetActive<UIStageEditResult>().Single().SaveButton!);
        world.WaitForOutGame();
        world.Settle();
        Assert.True(EditList().Items[0].IsExistStage, "the saved stage is not in its slot");

        // Played from the list, the plank waits in the strip; laid at its place it leaves the fall free.
        world.Tap(EditList().Items[0].PlayButton!.Button);
        world.WaitForInGame();
        var screen = InGameStack.GetActive<UIInGame>().Single();
        Host.Drag(Hand.Centre(Assert.Single(screen.Inventory!.Items)), BootedEditor.FingerFor(s_PlankToPlace));
        Host.Step(2);
        PlayToResult(screen);
        world.Tap(InGameStack.GetActive<UIInGameResult>().Single().BackButton!);
        CloseAdvert();
        world.WaitForOutGame();
        world.Settle();

        world.Tap(EditList().Items[0].DeleteButton!.Button);
        world.Settle();
        world.Tap(GameQuery.Single<UIDialog>().YesButton!);
        world.Settle();
        Assert.False(EditList().Items[0].IsExistStage, "the deleted stage is still in its slot");
        world.Tap(EditList().CloseButton!);
        SettleOnMain();
    }

    /// <summary>Opens the browser, goes through every tab and both orders, and plays the first stage of all by its author's poses.</summary>
    public void BrowseAndPlayPublished()
    {
        world.Tap(Main.EveryoneStageButton!);
        world.Settle();
        var browser = GameQuery.Single<UIEveryoneStageSelect>();
        foreach (var tab in browser.TabList)
        {
            world.Tap(tab.Button!);
            world.Settle();
        }

        world.Tap(browser.SortButton!);
        world.Settle();
        world.Tap(browser.SortButton!);
        world.Settle();
        world.Tap(browser.TabList[(int)EveryoneStageTab.All].Button!);
        world.Settle();
        var first = browser.ItemList.First(i => i.GameObject.ActiveInHierarchy);
        world.Tap(first.SelectButton!);
        world.WaitForInGame();
        var pieces = Game.InGame!.CurrentEveryoneStageData!.StageData!.InventoryObjectList;
        LayOut([.. pieces.Select(p => (p.Position, p.Angle))]);
        PlayToResult(InGameStack.GetActive<UIInGame>().Single());
        world.Tap(InGameStack.GetActive<UIInGameResult>().Single().BackButton!);
        CloseAdvert();
        world.WaitForOutGame();
        world.Settle();
        world.Tap(GameQuery.Single<UIEveryoneStageSelect>().CloseButton!);
        SettleOnMain();
    }

    /// <summary>The menu's volumes, language and pages, the profile, a new character for a video and the character choice.</summary>
    public void VisitMenus(int round)
    {
        world.Tap(Main.MenuButton!);
        world.Settle();
        var menu = GameQuery.Single<UIMenu>();
        world.Tap(menu.OptionButton!);
        world.Settle();
        var option = GameQuery.Single<UIMenuOption>();
        option.BgmSlider!.Value = round % 2 == 0 ? 0.4f : 0.6f;
        option.SeSlider!.Value = round % 2 == 0 ? 0.7f : 0.5f;
        Host.Step();
        world.Tap(option.SaveButton!);
        world.Settle();

        // German for a look, then English again, so every round reads the same texts.
        foreach (var language in new[] { LanguageType.German, LanguageType.English })
        {
            world.Tap(menu.LanguageButton!);
            world.Settle();
            world.Tap(GameQuery.FindAll<UIMenuLanguageItem>().Single(i => i.Language == language).SelectButton!);
            world.Settle();
            world.Tap(GameQuery.Single<UIMenuLanguage>().BackButton!);
            world.Settle();
        }

        world.Tap(menu.PrivacyPolicyButton!);
        world.Settle();
        world.Tap(menu.CloseButton!);
        world.Settle();

        world.Tap(Main.UserInfoButton!);
        world.Settle();
        if (GameQuery.FindAll<UIUserCreate>() is [var create])
        {
            create.UserName!.Text = "Soak";
            world.Tap(create.SaveButton!);
            world.Settle();
        }

        world.Tap(GameQuery.Single<UIUserInfo>().CloseButton!);
        world.Settle();

        // A new friend for a video while any is left to find, then the choice of the character on the board.
        if (Main.CharacterGetButton!.Button.Interactable)
        {
            Assert.True(Host.RunUntil(() => (Game.Ad as AppAd)?.Reward?.Current?.IsLoaded() == true, 600), "no rewarded video loaded");
            world.Tap(Main.CharacterGetButton.Button);
            world.Settle();
            world.Tap(GameQuery.Single<UIAdDialog>().YesButton!);
            WatchVideo();
            world.Settle();
            var found = GameQuery.Single<UICharacterResult>();
            world.Tap(found.SkipButton!);
            world.Settle();
            world.Tap(found.UseButton!);
            world.Settle();
        }

        world.Tap(Main.CharacterSelectButton!);
        world.Settle();
        var select = GameQuery.Single<UICharacterSelect>();
        var owned = select.Items.Where(i => i.SelectButton!.Interactable).ToList();
        world.Tap(owned[round % owned.Count].SelectButton!);
        world.Settle();

        // Esc is the desktop's back.
        Host.PressKey(Key.Escape);
        SettleOnMain();
    }

    /// <summary>Steps until only the main screen stands, nothing moves on any stack and the frame's destructions are done.</summary>
    public void SettleOnMain()
    {
        Assert.True(
            Host.RunUntil(() => world.OutGame is { Running: true } && Game.OutGame is not null && world.OutGameStack.Count == 1 && !world.OutGameStack.HasProcess && Game.SystemUI!.Stack.Count == 0 && !AppAd.IsShowingFullScreen, 600),
            "the main screen never stood alone" + world.Problems());
        world.Settle();

        // A player glances at the main screen before the next tap: long enough for the music change and the last
        // effect to end, so the sound objects that are counted are the ones the menus keep.
        Host.Step(IdleFrames);

        // And for the stage server's answers (the published list, a clear) to come back: a request still on the wire
        // is not something the game keeps.
        Assert.True(NetWorld.Pump(Host, static () => Game.Network is not APIHandler { RequestCount: > 0 }), "a request to the stage server never ended" + world.Problems());
    }

    private static UIStageEditSelect EditList() => GameQuery.Single<UIStageEditSelect>();

    // From the first board of a run to the last: hints bought once with a video on the first, every board laid out
    // at its hint poses and played to its result (the second after a false start, the third twice with the retry
    // button), the next button between boards, the back button after the last.
    private void PlayRun(int count)
    {
        for (var n = 0; n < count; n++)
        {
            var screen = InGameStack.GetActive<UIInGame>().Single();
            if (n == 0)
            {
                BuyHints(screen);
            }

            var row = Game.InGame!.CurrentStageMaster!;
            List<(Vector2, int)> poses = [.. StageBoardData.Load(Stage.GetAssetPath(row.StageId)).InventoryObjects.Select(p => (p.Position, p.Angle))];
            LayOut(poses);
            if (n == 1)
            {
                // A player who lets go too early: play, stop mid-fall, empty the board and lay it out again.
                world.Tap(screen.PlayButton!);
                Host.Step(20);
                world.Tap(screen.PlayButton!);
                world.Tap(screen.ResetButton!);
                Host.Step(2);
                LayOut(poses);
            }

            PlayToResult(screen);
            var result = InGameStack.GetActive<UIInGameResult>().Single();
            if (n == 2)
            {
                // Once more from the result screen: the same board is built again and cleared again.
                world.Tap(result.RetryButton!);
                CloseAdvert();
                Assert.True(Host.RunUntil(() => world.InGame?.InGame?.CurrentState is InGameStateStage && !InGameStack.HasProcess && InGameStack.GetActive<UIInGame>().Any(), 600), "the retry never came" + world.Problems());
                LayOut(poses);
                PlayToResult(screen);
                result = InGameStack.GetActive<UIInGameResult>().Single();
            }

            if (Game.SystemUI!.Stack.GetActive<UIDialog>().FirstOrDefault() is { } review)
            {
                // The store-review question of the twentieth stage cleared in order: not now.
                world.Tap(review.NoButton!);
                world.Settle();
            }

            if (n == count - 1)
            {
                world.Tap(result.BackButton!);
                CloseAdvert();
                return;
            }

            world.Tap(result.NextStageButton!);
            CloseAdvert();
            Assert.True(
                Host.RunUntil(() => Game.InGame?.CurrentStageMaster?.Id == row.Id + 1 && world.InGame?.InGame?.CurrentState is InGameStateStage && !InGameStack.HasProcess && InGameStack.GetActive<UIInGame>().Any(), 600),
                "stage " + (row.Id + 1) + " never came" + world.Problems());
        }
    }

    private void BuyHints(UIInGame screen)
    {
        Assert.True(Host.RunUntil(() => (Game.Ad as AppAd)?.Reward?.Current?.IsLoaded() == true, 600), "no rewarded video loaded");
        world.Tap(screen.HintButton!.Button);
        world.Settle();
        world.Tap(GameQuery.Single<UIAdDialog>().YesButton!);
        WatchVideo();
        world.Settle();
        Assert.Contains(Game.InGame!.StageController!.Current!.HintObjects, h => h.ActiveSelf);
    }

    private void LayOut(List<(Vector2 Position, int Angle)> poses)
    {
        var board = Game.InGame!.StageController!.Current!;
        Assert.Equal(poses.Count, board.InventoryObjects.Count);
        for (var n = 0; n < poses.Count; n++)
        {
            Assert.True(StageRehearsal.Place(board.InventoryObjects[n], poses[n].Position, poses[n].Angle), "pose " + n + " refused on board " + board.Master?.Id);
        }
    }

    private void PlayToResult(UIInGame screen)
    {
        var start = Time.FrameCount;
        world.Tap(screen.PlayButton!);
        Assert.True(
            Host.RunUntil(() => Game.InGame?.UI?.Stack is { HasProcess: false } stack && stack.GetActive<UIInGameResult>().Any(), 30 * 60),
            "the board was never cleared" + world.Problems());
        SecondsOnBoards += (Time.FrameCount - start) * Host.Delta;
        StagesCleared++;
    }

    // A rewarded video earns its reward only when watched to the end, then closes.
    private void WatchVideo()
    {
        Assert.True(Host.RunUntil(() => AppAd.IsShowingFullScreen, 60), "the video never started");
        Host.Step((int)MathF.Ceiling(Engine.Ads.MobileAds.Settings.RewardedDuration / Host.Delta) + 2);
        CloseAdvert();
    }

    // A full-screen advert (the interstitial that is due, a rewarded video) is closed as soon as its close button shows.
    private void CloseAdvert()
    {
        if (!Host.RunUntil(() => AppAd.IsShowingFullScreen, 3))
        {
            return;
        }

        Button? close = null;
        Assert.True(
            Host.RunUntil(() => (close = GameQuery.FindAll<Button>().FirstOrDefault(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy)) is not null, 600),
            "the advert never offered its close button");
        world.Tap(close!);
        Assert.False(AppAd.IsShowingFullScreen, "the advert did not close");
    }
}
