/*
 * Follows the game's content tree from boot to main screen, into a stage and back, and checks what
 * is loaded, visible and reachable at each point. The tests drive a shared GameWorld with
 * broadcasts or taps, then step frames until a condition holds. Where the order inside a switch
 * matters, a Module is added to a controller or to the boot content, and it records the state at
 * the moment its hook runs. Such a module has to be in place before the step it is meant to see.
 */
using Engine;
using Tessel.Contents;

namespace App.Tests.Shell;

public sealed class BootFlowTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void After_start_up_the_tree_is_root_boot_and_the_out_game_scene_and_the_services_answer()
    {
        m_World.Start();

        var root = m_World.Controller.Root!;
        // GetAll(false) yields direct children only: the root has the boot scene as its single
        // child although the boot scene has a child of its own.
        var boot = Assert.Single(root.GetAll<Content>(false));
        Assert.IsType<BootScene>(boot);
        Assert.IsType<OutGameScene>(Assert.Single(boot.GetAll<Content>(false)));
        Assert.NotNull(Game.SystemUI);
        Assert.NotNull(Game.Fader);
        Assert.NotNull(Game.Fill);
        Assert.NotNull(Game.Data?.Local?.Find<UserData>());
        Assert.IsType<AppAd>(Game.Ad);
        Assert.IsType<AppSupport>(Game.Support);
        Assert.IsType<SendEditStage>(Game.SendEditStage);
        Assert.IsType<APIHandler>(Game.Network);
        Assert.NotNull(Game.OutGame?.UI?.Stack);
        Assert.Null(Game.InGame);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Single(Engine.Analytics.Analytics.Events, e => e.Name == Engine.Analytics.Analytics.EventAppOpen);
    }

    [Fact]
    public void The_accessors_answer_null_before_the_boot_and_after_the_game_has_gone()
    {
        // A local function and not a stored array, so each call reads the ten accessors afresh.
        object?[] Services() => [Game.SystemUI, Game.Fill, Game.Fader, Game.Data, Game.Ad, Game.Support, Game.SendEditStage, Game.Network, Game.OutGame, Game.InGame];
        Assert.All(Services(), Assert.Null);

        m_World.Start();
        // Nine of the ten answer on the main screen; the tenth is Game.InGame, which stays null
        // until a stage is opened.
        Assert.Equal(9, Services().Count(s => s is not null));

        m_World.Quit();
        Assert.All(Services(), Assert.Null);
    }

    [Fact]
    public void Going_to_a_stage_covers_the_screen_before_its_scene_loads_and_uncovers_it_only_after_its_boot()
    {
        m_World.Start();
        var seen = new List<string>();
        var fader = GameQuery.Single<Fader>();
        // An inactive fader image counts as no cover whatever its colour says; otherwise the alpha
        // is given to at most two decimals, so 1 reads "1" and 0.5 reads "0.5". The invariant
        // culture keeps the decimal point the same on every machine.
        string Cover() => fader.Image!.GameObject.ActiveSelf ? fader.Image.Color.A.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : "0";
        string Loaded() => SceneManager.GetSceneByPath(InGameScene.SceneName) is null ? "unloaded" : "loaded";
        // Added after the start has finished, so the list holds only the steps of the switch to
        // the stage. Each entry joins the step, the content type, the scene's load state and the
        // cover, as in "Boot InGameScene loaded cover 1".
        m_World.Boot!.Modules.Add(new Probe((step, c) => seen.Add(step + " " + c.GetType().Name + " " + Loaded() + " cover " + Cover())));

        m_World.OutGame!.OnStartNextStage();
        m_World.WaitForInGame();
        Assert.True(m_World.Host.RunUntil(() => !fader.Image!.GameObject.ActiveSelf, 60));

        // The three entries prove the order: the screen is fully covered while the stage scene is
        // still unloaded, stays covered through the stage's boot, and is clear when the switch
        // ends.
        Assert.Equal(
        [
            "PreSwitch OutGameScene unloaded cover 1",
            "Boot InGameScene loaded cover 1",
            "EndSwitch InGameScene loaded cover 0",
        ], seen);
        Assert.NotNull(Game.InGame);
        Assert.Null(Game.OutGame);
    }

    [Theory]
    [InlineData(false, App.Play.Flow.InGame.StageType.Play, null)]
    [InlineData(true, App.Play.Flow.InGame.StageType.StagSelect, UIStageSelect.AssetPath)]
    public void Leaving_a_stage_unloads_its_scene_and_reopens_the_screen_it_was_started_from(bool fromList, App.Play.Flow.InGame.StageType type, string? reopened)
    {
        m_World.Start();
        // The first row of the stage list; the list path sends it with the event, while the main
        // screen's start event carries no row.
        var row = Game.Data!.Master!.Find<StageListMasterData>(1)!;
        if (fromList)
        {
            Game.OutGame!.EventCall.Broadcast(UIStageSelectItem.Event.StartInGame, row);
        }
        else
        {
            Game.OutGame!.EventCall.Broadcast(UIOutGame.Event.StartInGame);
        }

        m_World.WaitForInGame();
        Assert.Equal(type, Game.InGame!.Type);
        // Counted while the stage scene is loaded, so one scene fewer after leaving means that the
        // stage's scene went and nothing else was left behind.
        var scenes = EngineRuntime.Current.Scenes.Count;

        Game.InGame!.EventCall.Broadcast(App.Play.Flow.InGame.Event.GoToOutGame);
        m_World.WaitForOutGame();

        Assert.Null(SceneManager.GetSceneByPath(InGameScene.SceneName));
        Assert.Equal(scenes - 1, EngineRuntime.Current.Scenes.Count);
        Assert.Null(Game.InGame);
        // The main screen alone makes a stack of 1; a stage started from the list comes back with
        // the list on top of it, which makes 2.
        Assert.Equal(reopened is null ? 1 : 2, m_World.OutGameStack.Count);
        Assert.Equal(reopened is not null, GameQuery.FindAll<UIStageSelect>().Count == 1);
        Assert.Single(GameQuery.FindAll<UIOutGame>());
    }

    [Theory]
    [InlineData(App.Play.Flow.InGame.StageType.Play, OutGameScene.TransitionEvent.None)]
    [InlineData(App.Play.Flow.InGame.StageType.StagSelect, OutGameScene.TransitionEvent.OpenStageSelectUI)]
    [InlineData(App.Play.Flow.InGame.StageType.Edit, OutGameScene.TransitionEvent.OpenStageEditUI)]
    [InlineData(App.Play.Flow.InGame.StageType.Everyone, OutGameScene.TransitionEvent.OpenEveryoneStageUI)]
    public void A_stage_returns_to_the_list_of_its_kind(App.Play.Flow.InGame.StageType type, OutGameScene.TransitionEvent expected)
    {
        Assert.Equal(expected, BootScene.ReturnEvent(type));
    }

    [Fact]
    public void A_second_start_while_the_first_is_switching_starts_one_stage()
    {
        m_World.Start();
        var boots = 0;
        m_World.Boot!.Modules.Add(new Probe((step, c) => boots += step == "Boot" && c is InGameScene ? 1 : 0));

        // No frame is stepped between the two broadcasts, so the second arrives before the first
        // switch could have finished.
        Game.OutGame!.EventCall.Broadcast(UIOutGame.Event.StartInGame);
        Game.OutGame!.EventCall.Broadcast(UIOutGame.Event.StartInGame);
        m_World.WaitForInGame();
        // These extra frames give a wrongly queued second switch time to show up in the boot
        // count.
        m_World.Host.Step(30);

        Assert.Equal(1, boots);
        Assert.Single(m_World.Boot!.GetAll<InGameScene>(false));
    }

    [Fact]
    public void The_main_screen_takes_a_tap_while_it_fades_in_and_says_it_is_ready_from_that_first_frame()
    {
        var ready = new List<float>();
        var shown = new List<float>();
        // Launch only builds the start-up scene and steps nothing, so the handlers below are
        // attached before the boot runs. Start would step on until the main screen runs and could
        // miss both events.
        m_World.Launch();
        OutGameScene.MainScreenReady += Ready;
        OutGameScene.MainScreenShown += Shown;
        try
        {
            Assert.True(m_World.Host.RunUntil(() => ready.Count > 0, 300), "the main screen never opened" + m_World.Problems());
            var main = GameQuery.Single<UIOutGame>();
            var group = main.GetComponent<Engine.UI.CanvasGroup>()!;
            // The alpha was read inside the event handler; a value of at most 0.5 shows that the
            // screen reports itself ready early in its fade and not at the end.
            Assert.InRange(ready[0], 0f, 0.5f);
            Assert.False(m_World.OutGameStack.HasProcess);
            Assert.False(((Fill)Game.Fill!).Image!.Enabled);
            Assert.Empty(shown);

            m_World.Tap(main.MenuButton!);
            // Guards the test itself: if the fade were already over at this point, the tap would
            // prove nothing about input during it.
            Assert.True(group.Alpha < 1f, "the tap came after the fade");
            Assert.True(m_World.Host.RunUntil(() => GameQuery.Active<UIMenu>() is not null, 60), "the menu did not open" + m_World.Problems());
            Assert.True(m_World.Host.RunUntil(() => shown.Count > 0, 30), "the main screen never said it had faded in");
            // The second event must come exactly once and at full alpha, and the first must not
            // have been raised again meanwhile.
            Assert.Equal([1f], shown);
            Assert.Single(ready);
        }
        finally
        {
            // The events are static and outlive this world, so handlers left attached would also
            // run for games started by later tests.
            OutGameScene.MainScreenReady -= Ready;
            OutGameScene.MainScreenShown -= Shown;
        }

        float Alpha() => GameQuery.Single<UIOutGame>().GetComponent<Engine.UI.CanvasGroup>()!.Alpha;
        void Ready() => ready.Add(Alpha());
        void Shown() => shown.Add(Alpha());
    }

    [Fact]
    public void The_stored_volumes_are_in_place_before_the_first_out_game_music_starts()
    {
        // The first run exists only to store the volumes 0.3 and 0.6 in the data folder; the
        // launch after the quit uses the same world and so reads them back.
        m_World.Start(withSound: true);
        m_World.User.SaveOption(0.3f, 0.6f);
        m_World.Quit();

        var heard = new List<string>();
        // The probe goes on the controller before any frame is stepped, as the boot scene does not
        // exist yet and the out-game scene's pre-boot happens only once.
        m_World.Launch(withSound: true).GetComponent<ContentsController>()!.Modules.Add(new VolumeProbe(heard));
        Assert.True(m_World.Host.RunUntil(() => heard.Count > 0, 300), "the out-game scene never booted" + m_World.Problems());
        Assert.True(m_World.Host.RunUntil(() => m_World.Controller.Root?.Get<OutGameScene>(true) is { Running: true }, 300));

        Assert.Equal([Decibels(0.3f) + " " + Decibels(0.6f)], heard);
    }

    /// <summary>
    /// Uses the game's own conversion and the same one-decimal format as the probe, so both sides
    /// compare as text without float noise.
    /// </summary>
    private static string Decibels(float volume) => Tessel.Audio.SoundUtil.VolumeToDecibel(volume).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads the mixer's two volumes as the out-game scene is about to boot and start its music.</summary>
    private sealed class VolumeProbe(List<string> heard) : Module
    {
        public override ModuleType Type => ModuleType.PreBoot;

        public override Task OnPreBoot(Content content)
        {
            // Without a mixer nothing is recorded, and the test then fails on its wait instead of
            // comparing a made-up value.
            if (content is OutGameScene && Tessel.Audio.SoundManager.Mixer is { } mixer)
            {
                mixer.GetFloat(Tessel.Audio.SoundManager.BgmParam, out var bgm);
                mixer.GetFloat(Tessel.Audio.SoundManager.SeParam, out var se);
                heard.Add(bgm.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " " + se.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            }

            return Util.Successed;
        }
    }

    /// <summary>Notes the steps that matter for a switch, after the game's own modules have run theirs.</summary>
    private sealed class Probe(Action<string, Content> note) : Module
    {
        public override ModuleType Type => (ModuleType)15;

        /// <summary>
        /// A switch has two contents: this step notes the one being left, while the end of the
        /// switch notes the one being entered.
        /// </summary>
        public override Task OnPreSwitch(Content prev, Content next) => Note("PreSwitch", prev);

        public override Task OnBoot(Content content) => Note("Boot", content);

        public override Task OnEndSwitch(Content prev, Content next) => Note("EndSwitch", next);

        /// <summary>
        /// The callback runs before the task is returned, so it sees the scene and the cover as
        /// they are during that very step.
        /// </summary>
        private Task<bool> Note(string step, Content c)
        {
            note(step, c);
            return Util.Successed;
        }
    }
}
