using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.UI;

namespace Plinkora.Desktop;

/// <summary>
/// A player that never stops saving, for the crash probe (tools/CrashProbe): with <c>--headless --save-drill SEED</c>
/// the game boots as it always does and is then played through its own screens by a seeded hand that clears official
/// stages by their hint solutions, builds, proves and saves edit slots, deletes them again, and changes the volumes
/// and the language in the menu, until the process is killed. Off unless the flag is given.
/// </summary>
/// <remarks>
/// Every line it prints on standard output starts with <see cref="Prefix"/> (the game's own log lines share the
/// stream). Before each action that saves it names the save it is about to cause ("saving clear 4", "saving option
/// 0.35 0.8", "saving language 2", "saving slot 3 {…}", "saving delete 3", "saving expand 4", and "saving review"
/// after the clear of the stage that opens the review prompt); after every frame in which a stored object
/// changed it prints the object as it now stands in memory, which is what the game has written ("user {…}",
/// "edit {…}"): a probe that kills the process may hold the files to every such line it received. "ready" follows
/// the boot, "off REASON" says the game saves nothing in this run, "fault TEXT" that the drill itself went wrong.
/// </remarks>
public sealed class SaveDrill
{
    public const string Prefix = "drill ";

    // Generous bounds in frames; a stage or a screen that takes longer is stuck, and the drill goes back to the main screen.
    private const int ScreenFrames = 900;
    private const int PlayFrames = 60 * 40;

    // Board points of a drill stage: the start falls into the goal straight below it, beside two planks.
    private const float StartY = 2f;
    private const float GoalY = -1f;
    private static readonly Vector2 s_FixedPlank = new(-2f, -3f);
    private static readonly Vector2 s_PlankToPlace = new(2f, -3f);
    private const int PlankId = 1;

    // An advert is closed once it has run this long: past an interstitial's close delay and a video's reward.
    private static readonly int s_AdvertFrames = (int)(60f * (MathF.Max(MobileAds.Settings.InterstitialCloseDelay, MobileAds.Settings.RewardedDuration) + 0.5f));

    private readonly HeadlessHost m_Host;
    private readonly Hand m_Hand;
    private readonly System.Random m_Random;
    private readonly int m_MaxFrames;
    private string? m_User;
    private string? m_Edit;
    private Tessel.Caller.EventCall? m_Channel;
    private IDisposable? m_ClearWatch;
    private int m_AdvertFrames;

    public SaveDrill(HeadlessHost host, int seed, int maxFrames)
    {
        m_Host = host;
        m_Hand = new Hand(host);
        m_Random = new System.Random(seed);
        m_MaxFrames = maxFrames > 0 ? maxFrames : int.MaxValue;
    }

    private enum Action
    {
        Clear,
        Slot,
        Option,
        Language,
    }

    /// <summary>The player data as the drill prints it and a probe compares it: the stored form, one line.</summary>
    public static string TextOf(UserData user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            user.WriteJson(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Boots on and saves until the process is killed, or until the frame bound (0: none) is reached.</summary>
    public void Run()
    {
        if (!Wait(MainScreenIdle, ScreenFrames))
        {
            Say("fault the main screen never opened");
            return;
        }

        if (SaveData.Current.CannotSaveReason is { } reason)
        {
            Say("off " + reason.ReplaceLineEndings(" "));
        }

        Say("ready");

        // A player looks at the main screen for a moment before the first tap; the advert service finishes starting
        // meanwhile, so an unlock's video is there to watch.
        for (var frame = 0; frame < 60; frame++)
        {
            Frame();
        }

        while (Time.FrameCount < m_MaxFrames)
        {
            var action = Pick();
            var done = action switch
            {
                Action.Clear => ClearStages(),
                Action.Slot => SaveSlot(),
                Action.Option => ChangeVolumes(),
                _ => ChangeLanguage(),
            };
            if (!done && !BackToMainScreen())
            {
                Say("fault stuck after " + action + " and could not get back to the main screen");
                return;
            }
        }
    }

    private Action Pick()
    {
        var user = User;
        var roll = m_Random.Next(100);
        if (roll < 45 && user is not null && !user.IsCompleteStage())
        {
            return Action.Clear;
        }

        return roll switch
        {
            < 70 => Action.Slot,
            < 88 => Action.Option,
            _ => Action.Language,
        };
    }

    // Start on the main screen, then one to three official stages in a row, each by its hint solution.
    private bool ClearStages()
    {
        if (!Step(Tap(MainScreen()?.StartButton) && Wait(InStage, ScreenFrames), "no stage after the start button"))
        {
            return false;
        }

        var rounds = m_Random.Next(1, 4);
        for (var round = 0; ; round++)
        {
            if (!PlayByHints())
            {
                return false;
            }

            // A question that came with the result (the review prompt) is answered before the result's buttons.
            Wait(() => Active<UIDialog>() is null && Idle(), ScreenFrames);
            var result = Active<UIInGameResult>();
            var goOn = round + 1 < rounds && result?.NextStageButton is { } next && next.GameObject.ActiveInHierarchy && next.Interactable;
            if (!goOn)
            {
                return Step(Tap(result?.BackButton) && Wait(MainScreenIdle, ScreenFrames), "no main screen after the result");
            }

            if (!Step(Tap(result!.NextStageButton) && Wait(InStage, ScreenFrames), "no stage after the next button"))
            {
                return false;
            }
        }
    }

    private bool PlayByHints()
    {
        var play = Game.InGame;
        var board = play?.StageController?.Current;
        if (play is null || board?.Master is not { } master)
        {
            return false;
        }

        if (HintPlay.PlaceHints(board, master.Id) is { } refused)
        {
            Say("fault the hint pose " + refused.ToString(CultureInfo.InvariantCulture) + " of board " + master.Id.ToString(CultureInfo.InvariantCulture) + " was refused");
            return false;
        }

        Frame();
        return Step(Tap(Active<UIInGame>()?.PlayButton) && Wait(() => Active<UIInGameResult>() is not null && Idle(), PlayFrames), "board " + master.Id.ToString(CultureInfo.InvariantCulture) + " not cleared by its hints");
    }

    // The goal's clear is the moment the result state is about to record. The drill listens on each new in-game
    // channel from its first frame, before the play state binds its own handler, so the clear is named before the
    // record is written.
    private void WatchClears(Tessel.Caller.EventCall channel)
    {
        if (ReferenceEquals(channel, m_Channel))
        {
            return;
        }

        m_ClearWatch?.Dispose();
        m_Channel = channel;
        m_ClearWatch = channel.Subscribe(Stage.Event.Clear, () =>
        {
            if (Game.InGame is { Type: App.Play.Flow.InGame.StageType.Play or App.Play.Flow.InGame.StageType.StagSelect, CurrentStageMaster: { } row })
            {
                Say("saving clear " + row.Id.ToString(CultureInfo.InvariantCulture));
                // Clearing the review stage in order also records that the review prompt was shown, in a save of its own.
                if (Game.InGame.Type == App.Play.Flow.InGame.StageType.Play && row.Id == InGameStateResult.ReviewStageIndex && User is { IsReviewed: false })
                {
                    Say("saving review");
                }
            }
        });
    }

    // The edit-stage list: a slot with a stage is deleted, an empty one is built, proven and saved.
    private bool SaveSlot()
    {
        if (!Step(Tap(MainScreen()?.StageEditButton) && Wait(InList, ScreenFrames), "no edit-stage list"))
        {
            return false;
        }

        var slots = Game.Data?.Local?.Find<EditStageData>();
        var items = Active<UIStageEditSelect>()!.Items;
        if (slots is null || items.Count == 0)
        {
            return Step(false, "no edit slots");
        }

        var item = items[m_Random.Next(items.Count)];
        var index = item.Index;
        if (!Step(Reveal(item), "slot " + index.ToString(CultureInfo.InvariantCulture) + " could not be scrolled into view"))
        {
            return false;
        }

        var number = index.ToString(CultureInfo.InvariantCulture);
        if (!slots.IsReleaseEditStage(index))
        {
            // A locked slot opens after its rewarded video.
            if (!Step(Tap(item.ExpandButton) && Wait(() => Active<UIAdDialog>() is not null && Idle(), ScreenFrames), "no question before the video"))
            {
                return false;
            }

            Say("saving expand " + number);
            return Step(Tap(Active<UIAdDialog>()!.YesButton) && Wait(() => slots.IsReleaseEditStage(index) && InList(), PlayFrames), "slot " + number + " did not open after the video") &&
                CloseList();
        }

        if (item.IsExistStage)
        {
            if (!Step(Tap(item.DeleteButton?.Button) && Wait(() => Active<UIDialog>() is not null && Idle(), ScreenFrames), "no question before the delete"))
            {
                return false;
            }

            Say("saving delete " + number);
            return Step(Tap(Active<UIDialog>()!.YesButton) && Wait(() => Active<UIDialog>() is null && Idle(), ScreenFrames), "the question before the delete stayed") && CloseList();
        }

        if (!Step(Tap(item.EditButton) && Wait(InEditor, ScreenFrames), "no editor"))
        {
            return false;
        }

        // Where the fall happens varies, so every save writes a stage of its own.
        var x = m_Random.Next(-20, 21) * 0.05f;
        if (Place(StageObjectMasterData.StartId, new Vector2(x, StartY)) is null ||
            Place(StageObjectMasterData.GoalId, new Vector2(x, GoalY)) is null ||
            Place(PlankId, s_FixedPlank) is null ||
            Place(PlankId, s_PlankToPlace) is not { } toPlace)
        {
            Say("fault the drill stage could not be laid out");
            return false;
        }

        m_Host.Tap(ScreenOf(toPlace.Position));
        Frame();
        if (!Step(Tap(Find<UIStageEditLayoutButton>()?.SetInventoryButton), "no switch to mark the plank to be placed") ||
            !Step(Tap(Active<UIStageEdit>()?.PlayButton) && Wait(() => Active<UIStageEditResult>() is not null && Idle(), PlayFrames), "the drill stage was not cleared"))
        {
            return false;
        }

        var board = Game.InGame?.StageController?.Current;
        if (board is null)
        {
            return false;
        }

        var stage = new StageData(index, board.InventoryObjectsRoot).ToJson();
        Say("saving slot " + index.ToString(CultureInfo.InvariantCulture) + " " + stage);
        if (!Step(Tap(Active<UIStageEditResult>()?.SaveButton) && Wait(InList, ScreenFrames), "no edit-stage list after the save"))
        {
            return false;
        }

        if (Game.Data?.Local?.Find<EditStageData>()?.GetStageData(index)?.ToJson() != stage)
        {
            Say("fault slot " + index.ToString(CultureInfo.InvariantCulture) + " holds another stage than the one announced");
        }

        return CloseList();
    }

    private bool CloseList() => Step(Tap(Active<UIStageEditSelect>()?.CloseButton) && Wait(MainScreenIdle, ScreenFrames), "the edit-stage list did not close");

    // The option panel of the menu: both sliders moved, then its save button.
    private bool ChangeVolumes()
    {
        if (!OpenMenu() || !Step(Tap(Active<UIMenu>()?.OptionButton) && Wait(() => Active<UIMenuOption>() is not null && Idle(), ScreenFrames), "no option panel"))
        {
            return false;
        }

        var option = Active<UIMenuOption>()!;
        if (option.BgmSlider is not { } bgm || option.SeSlider is not { } se)
        {
            return false;
        }

        bgm.Value = m_Random.Next(0, 21) * 0.05f;
        se.Value = m_Random.Next(0, 21) * 0.05f;
        Frame();
        Say("saving option " + Number(bgm.Value) + " " + Number(se.Value));
        return Step(Tap(option.SaveButton) && Wait(() => Active<UIMenuOption>() is null && Idle(), ScreenFrames), "the option panel did not close") && CloseMenu();
    }

    private bool ChangeLanguage()
    {
        if (!OpenMenu() || !Step(Tap(Active<UIMenu>()?.LanguageButton) && Wait(() => Active<UIMenuLanguage>() is not null && Idle(), ScreenFrames), "no language panel"))
        {
            return false;
        }

        var current = User?.Language;
        var others = FindAll<UIMenuLanguageItem>().Where(i => i.Language != current && i.SelectButton is { Interactable: true }).ToList();
        if (others.Count == 0)
        {
            return false;
        }

        var choice = others[m_Random.Next(others.Count)];
        Say("saving language " + ((int)choice.Language).ToString(CultureInfo.InvariantCulture));
        return Step(Tap(choice.SelectButton) && Wait(Idle, ScreenFrames) && Tap(Active<UIMenuLanguage>()?.BackButton) &&
            Wait(() => Active<UIMenuLanguage>() is null && Idle(), ScreenFrames), "the language panel did not close") && CloseMenu();
    }

    private bool OpenMenu() => Step(Tap(MainScreen()?.MenuButton) && Wait(() => Active<UIMenu>() is not null && Idle(), ScreenFrames), "no menu");

    private bool CloseMenu() => Step(Tap(Active<UIMenu>()?.CloseButton) && Wait(MainScreenIdle, ScreenFrames), "the menu did not close");

    // A step that did not come about is said, so a probe's report tells where the drill lost its way.
    private static bool Step(bool done, string failure)
    {
        if (!done)
        {
            Say("fault " + failure);
        }

        return done;
    }

    // After a stuck step: whatever is open is closed the way Esc closes it, and a stage or the editor is left.
    private bool BackToMainScreen()
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            if (Wait(MainScreenIdle, 120))
            {
                return true;
            }

            if (Active<UIInGame>()?.BackButton is { } back && Idle())
            {
                Tap(back);
            }
            else if (Active<UIStageEdit>()?.BackButton is { } editBack && Idle())
            {
                Tap(editBack);
            }
            else
            {
                m_Host.PressKey(Key.Escape);
                Observe();
            }
        }

        return false;
    }

    private StageObject? Place(int id, Vector2 world)
    {
        var strip = Active<UIStageEdit>()?.Inventory;
        var board = Game.InGame?.StageController?.Current;
        if (strip is null || board is null)
        {
            return null;
        }

        var item = strip.UIInventoryRoot.GameObject.GetComponentsInChildren<UIStageEditInventoryItem>(false)
            .FirstOrDefault(i => i.Master?.Id == id && !i.IsDestroyed);
        if (item is null)
        {
            return null;
        }

        var before = board.InventoryObjects.ToList();
        m_Host.Drag(Hand.Centre(item), FingerFor(world));
        Frame();
        Frame();
        return board.InventoryObjects.Except(before).SingleOrDefault();
    }

    private static Vector2 ScreenOf(Vector2 world) => Game.InGame?.Camera?.Camera is { } camera ? Hand.ScreenOf(camera, world) : Vector2.Zero;

    private static Vector2 FingerFor(Vector2 world) => Game.InGame?.Camera?.Camera is { } camera ? Hand.FingerFor(camera, world) : Vector2.Zero;

    // Turns the wheel over the list it sits in until the element is well inside the visible part of the list.
    private bool Reveal(Component c) => m_Hand.Reveal(c, Frame);

    private bool Tap(Component? c)
    {
        if (!m_Hand.TryTap(c))
        {
            return false;
        }

        Observe();
        return true;
    }

    private void Frame()
    {
        m_Host.Step();
        Observe();
    }

    /// <summary>
    /// Steps until the condition holds. On the way an advert is closed once its close button shows, and a question
    /// nobody waits for (the review prompt) is answered no, as a player would.
    /// </summary>
    private bool Wait(Func<bool> condition, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
            m_AdvertFrames = AppAd.IsShowingFullScreen ? m_AdvertFrames + 1 : 0;
            if (m_AdvertFrames > s_AdvertFrames)
            {
                if (FindAll<Button>().FirstOrDefault(b => b.Name == "AdCloseButton" && b.Interactable) is { } close)
                {
                    Tap(close);
                }
            }
            else if (Active<UIDialog>() is { } dialog && Idle() && !condition())
            {
                Tap(dialog.NoButton is { } no && no.GameObject.ActiveInHierarchy ? no : dialog.YesButton);
            }
            else if (Active<UIAdDialog>() is { } offer && Idle() && !condition())
            {
                Tap(offer.NoButton);
            }
        }

        return condition();
    }

    // After every frame: a stored object that changed has been written; it is named as it now stands.
    private void Observe()
    {
        if (Game.InGame?.EventCall is { } channel)
        {
            WatchClears(channel);
        }

        var local = Game.Data?.Local;
        if (local is null)
        {
            return;
        }

        if (local.Find<UserData>() is { } user && TextOf(user) is var userText && userText != m_User)
        {
            m_User = userText;
            Say("user " + userText);
        }

        if (local.Find<EditStageData>() is { } edit && edit.ToJson() is var editText && editText != m_Edit)
        {
            m_Edit = editText;
            Say("edit " + editText);
        }
    }

    private static bool Idle() => GameQuery.StacksIdle() && !AppAd.IsShowingFullScreen;

    private static UIOutGame? MainScreen() => Active<UIOutGame>();

    private static UserData? User => Game.Data?.Local?.Find<UserData>();

    // The main screen with nothing over it: no other out-game panel, no stage, no dialog.
    private static bool MainScreenIdle() =>
        Scene<OutGameScene>() is { Running: true } && Game.InGame is null && MainScreen() is not null && Idle() &&
        Active<UIStageEditSelect>() is null && Active<UIMenu>() is null && Active<UIDialog>() is null && Active<UIAdDialog>() is null;

    private static bool InList() => Scene<OutGameScene>() is { Running: true } && Active<UIStageEditSelect>() is not null && Idle();

    private static bool InStage() =>
        Scene<InGameScene>() is { Running: true } && Game.InGame is App.Play.Flow.InGame { CurrentState: InGameStateStage } && Active<UIInGame>() is not null && Idle();

    private static bool InEditor() => Scene<StageEditScene>() is { Running: true } && Active<UIStageEdit>() is not null && Idle();

    // The scene content under the boot content, once it runs its screens (after the fade).
    private static T? Scene<T>()
        where T : Tessel.Contents.Content => GameQuery.Scene<T>();

    private static T? Active<T>()
        where T : Component => GameQuery.Active<T>();

    private static T? Find<T>()
        where T : Component => GameQuery.Shown<T>();

    // Live, shown components of a type anywhere in the game.
    private static List<T> FindAll<T>()
        where T : Component => GameQuery.FindAll<T>(shownOnly: true);

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static void Say(string line)
    {
        Console.Out.WriteLine(Prefix + line);
        Console.Out.Flush();
    }
}
