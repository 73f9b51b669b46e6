using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace Bench;

/// <summary>
/// The whole game booted headless through its entry component on a private data folder, stepped until its main
/// screen runs: the set-up every benchmark of a real screen starts from.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    private readonly string m_DataDir;
    private readonly ContentsController m_Controller;

    /// <param name="withSound">Builds the sound manager as the desktop start does (a null device keeps the timing).</param>
    /// <param name="editStageFile">The edit-slot save file the game finds on its first start, or null for none.</param>
    /// <param name="adverts">
    /// Whether the stand-in network fills adverts. Without, every third leave of a stage goes on at once instead of
    /// waiting for an interstitial's close button; with, the list screens show their banner as a player sees them.
    /// </param>
    public BootedGame(bool withSound = false, string? editStageFile = null, bool adverts = false)
    {
        Debug.ConsoleEnabled = false;
        Engine.Ads.MobileAds.Settings = new Engine.Ads.AdSettings { NoFill = !adverts };
        m_DataDir = Path.Combine(Path.GetTempPath(), "plinkora-bench", Guid.NewGuid().ToString("N"));
        Platform.SetPersistentDataPath(m_DataDir);
        Host = new HeadlessHost();
        Host.EnterMainThread();
        if (editStageFile is not null)
        {
            // The game's own store, on the data folder set above, which the boot reads.
            File.WriteAllText(SaveData.Current.KeyToFilePath(UserDataStore.EditStageDataKey), editStageFile);
        }

        m_Controller = GameEntry.Launch(withSound).GetComponent<ContentsController>()!;
        WaitFor(() => OutGame is { Running: true } && Settled(), "the main screen");
        Host.Step(60);
    }

    public HeadlessHost Host { get; }

    public BootScene? Boot => m_Controller.Root?.Get<BootScene>(false);

    public OutGameScene? OutGame => Boot?.Get<OutGameScene>(false);

    public InGameScene? InGame => Boot?.Get<InGameScene>(false);

    public StageEditScene? Editor => Boot?.Get<StageEditScene>(false);

    /// <summary>True once the fader has uncovered the screen.</summary>
    public static bool Uncovered() => (Game.Fader as Fader)?.Image is not { } image || !image.GameObject.ActiveSelf;

    /// <summary>True when the screen is uncovered and no panel stack is opening or closing anything.</summary>
    public static bool Settled() =>
        Uncovered()
        && !(Game.OutGame?.UI?.Stack.HasProcess ?? false)
        && !(Game.InGame?.UI?.Stack.HasProcess ?? false)
        && !(Game.SystemUI?.Stack.HasProcess ?? false);

    /// <summary>Steps until the condition holds; the frames it took. Throws when it does not come within ten seconds.</summary>
    public int WaitFor(Func<bool> condition, string what)
    {
        for (var frames = 0; frames <= 600; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Host.Step();
        }

        throw new InvalidOperationException(what + " did not come within 600 frames");
    }

    /// <summary>Opens a screen above the main screen as its button does, and waits until it stands still.</summary>
    public void OpenScreen(string path)
    {
        var open = OutGameScreens.Open(Game.OutGame!.UI!.Stack, path);
        WaitFor(() => open.IsCompleted && Settled(), path);
    }

    /// <summary>Starts an official stage from the stage list and waits until its board takes input.</summary>
    public void PlayStage(int id)
    {
        var row = Game.Data!.Master!.Find<StageListMasterData>(id) ?? throw new InvalidOperationException("no stage " + id);
        OutGame!.OnStartSelectedStage(row);
        WaitFor(() => InGame is { Running: true } && InGame.InGame?.CurrentState is InGameStateStage && Settled(), "stage " + id);
    }

    /// <summary>Opens the editor on a saved slot and waits until it takes input.</summary>
    public void EditSlot(int index)
    {
        OutGame!.OnEditStage(index);
        WaitFor(() => Editor is { Running: true } && Settled(), "the editor");
    }

    public void Dispose()
    {
        Tessel.Audio.SoundManager.Release();
        Host.Dispose();
        try
        {
            Directory.Delete(m_DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
