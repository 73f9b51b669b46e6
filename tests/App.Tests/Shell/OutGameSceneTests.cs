/*
 * Checks what OutGameScene shows for each transition event it is entered with, and what is gone
 * once play leaves it. The constructor starts the world, so a test begins in a running out-game
 * scene, and Reenter switches that scene to a fresh one carrying the chosen event. A stack count
 * of 1 then means the main screen alone, and 2 means one screen above it. The last test leaves for
 * a stage instead and observes the closing through CloseWatch.
 */
using Engine;

namespace App.Tests.Shell;

public sealed class OutGameSceneTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public OutGameSceneTests() => m_World.Start();

    public void Dispose() => m_World.Dispose();

    private void Reenter(OutGameScene.TransitionEvent transition)
    {
        // Kept for comparison: the old scene is itself running, so without the check against it
        // the wait could end before the switch has happened.
        var old = m_World.OutGame!;
        old.Switch(typeof(OutGameScene), new OutGameScene.Parameter(transition));
        Assert.True(m_World.Host.RunUntil(() => m_World.OutGame is { Running: true } now && now != old && !m_World.OutGameStack.HasProcess, 300));
        m_World.Settle();
    }

    [Fact]
    public void Entering_with_none_shows_the_main_screen_alone()
    {
        Reenter(OutGameScene.TransitionEvent.None);
        Assert.Equal(1, m_World.OutGameStack.Count);
        Assert.Single(GameQuery.FindAll<UIOutGame>());
        Assert.Equal(0, Game.SystemUI!.Stack.Count);
    }

    [Fact]
    public void Entering_for_the_stage_list_opens_it_above_the_main_screen_and_closing_it_goes_back_there()
    {
        Reenter(OutGameScene.TransitionEvent.OpenStageSelectUI);
        Assert.Equal(2, m_World.OutGameStack.Count);
        var list = GameQuery.Single<UIStageSelect>();

        m_World.Tap(list.CloseButton!);
        m_World.Settle();
        Assert.Equal(1, m_World.OutGameStack.Count);
        Assert.Empty(GameQuery.FindAll<UIStageSelect>());
        Assert.Single(GameQuery.FindAll<UIOutGame>());
    }

    [Fact]
    public void Coming_back_from_a_published_stage_reopens_the_browser_on_the_same_tab_and_order()
    {
        // Both settings are static and outlive the scene, which is how the browser finds its place
        // again. The finally block puts them back so that later tests do not inherit them.
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Hard;
        UserData.EveryoneStageSelectIsDescending = false;
        try
        {
            Reenter(OutGameScene.TransitionEvent.OpenEveryoneStageUI);

            Assert.Equal(2, m_World.OutGameStack.Count);
            var browser = GameQuery.Single<UIEveryoneStageSelect>();
            Assert.True(browser.TabList[(int)EveryoneStageTab.Hard].IsSelecting);
            Assert.All(browser.ItemParamList, p => Assert.Equal(3, p.MasterData.GroupId));
            // With the descending flag false, the ids are expected from highest to lowest.
            Assert.Equal(browser.ItemParamList.Select(p => p.MasterData.Id).OrderDescending(), browser.ItemParamList.Select(p => p.MasterData.Id));
            Assert.Empty(GameQuery.FindAll<UIDialog>());
        }
        finally
        {
            UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
            UserData.EveryoneStageSelectIsDescending = true;
        }
    }

    [Fact]
    public void Coming_back_from_the_editor_or_an_edit_stage_reopens_the_edit_stage_list_above_the_main_screen()
    {
        Reenter(OutGameScene.TransitionEvent.OpenStageEditUI);

        Assert.Equal(2, m_World.OutGameStack.Count);
        Assert.Single(GameQuery.FindAll<UIStageEditSelect>());
        Assert.Empty(GameQuery.FindAll<UIDialog>());
    }

    [Fact]
    public void Leaving_silences_the_dispatcher_before_the_top_screen_closes_and_drops_the_out_game_services()
    {
        m_World.User.SaveClearStage(1);
        m_World.OutGameStack.Push(UIStageSelect.AssetPath, new UIStageSelect.Param());
        m_World.Settle();
        var list = GameQuery.Single<UIStageSelect>();
        // Captured before leaving, since Game.OutGame is null by the end while the closing panel
        // still has to be compared with this dispatcher.
        var call = Game.OutGame!.EventCall;
        var heard = new List<string>();
        var watch = list.GameObject.AddComponent<CloseWatch>(w => w.OnClosing = () => heard.Add(call.Disposed ? "silent" : "live"));

        Game.OutGame!.EventCall.Broadcast(UIOutGame.Event.StartInGame);
        m_World.WaitForInGame();

        // Assert.All passes on an empty list, so this first makes sure the panel was seen
        // shrinking at least once.
        Assert.NotEmpty(heard);
        Assert.All(heard, h => Assert.Equal("silent", h));
        Assert.Null(Game.OutGame);
        Assert.Empty(GameQuery.FindAll<OutGameUI>());
        Assert.Empty(GameQuery.FindAll<UIOutGame>());
    }

    /// <summary>Notes every frame on which its panel is shrinking away.</summary>
    private sealed class CloseWatch : Behaviour
    {
        private float m_Last = 1f;

        public Action? OnClosing { get; set; }

        protected override void Update()
        {
            var card = Transform.Find("Card")!;
            var y = card.LocalScale.Y;
            // Only a drop in scale counts: from 1 to 0.95 fires, from 0.95 back to 1 does not, and
            // changes within 0.0001 are ignored.
            if (y < m_Last - 1e-4f)
            {
                OnClosing?.Invoke();
            }

            m_Last = y;
        }
    }
}
