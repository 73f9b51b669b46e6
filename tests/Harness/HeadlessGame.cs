using Engine;
using Engine.Ads;
using Engine.Headless;
using Tessel.Contents;

namespace Harness;

/// <summary>
/// The whole game booted headless through its entry component, as the desktop starts it: on a host of its own with
/// a data folder (a fresh one, a given one, or none), or on a host its caller owns. It steps frames, waits for
/// screens, opens them as their buttons do, plays and edits stages, and quits the way the window closing does.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool m_OwnsHost;
    private readonly DataFolder? m_Folder;
    private bool m_Disposed;

    /// <summary>A game on a host the caller made, entered and disposes; the caller sets its data folder.</summary>
    public HeadlessGame(HeadlessHost host)
    {
        Host = host;
        Hand = new Hand(host);
    }

    /// <summary>
    /// A game on a host of its own, entered on the calling thread, with its console logging off. The data folder
    /// (null: none, so nothing is saved) is the game's before it launches and is deleted with the game.
    /// </summary>
    /// <param name="folder">The game's data folder, owned by the game from here on; null for none.</param>
    /// <param name="adverts">
    /// Whether the stand-in network fills adverts. Without, every third leave of a stage goes on at once instead of
    /// waiting for an interstitial's close button; with, the list screens show their banner as a player sees them.
    /// </param>
    public HeadlessGame(DataFolder? folder, bool adverts = false, int width = 540, int height = 960)
    {
        // Settings made on this thread before the runtime starts become the runtime's own.
        Debug.ConsoleEnabled = false;
        MobileAds.Settings = new AdSettings { NoFill = !adverts };
        Host = new HeadlessHost(width, height);
        Host.EnterMainThread();
        // A folder an earlier game on this pooled thread was given must not become this one's.
        m_Folder = folder?.UseAsPersistentData();
        if (folder is null)
        {
            Platform.SetPersistentDataPath(null);
        }

        Hand = new Hand(Host);
        m_OwnsHost = true;
    }

    public HeadlessHost Host { get; }

    public Hand Hand { get; }

    /// <summary>The data folder the game was given, or null.</summary>
    public DataFolder? Folder => m_Folder;

    public GameEntry? Entry { get; private set; }

    public ContentsController? Controller => Entry?.GetComponent<ContentsController>();

    public BootScene? Boot => Controller?.Root?.Get<BootScene>(false);

    public OutGameScene? OutGame => Boot?.Get<OutGameScene>(false);

    public InGameScene? InGame => Boot?.Get<InGameScene>(false);

    public StageEditScene? Editor => Boot?.Get<StageEditScene>(false);

    /// <summary>True when the main screen's scene runs with the screen uncovered and nothing opening or closing.</summary>
    public bool AtMainScreen => OutGame is { Running: true } && GameQuery.Settled();

    /// <summary>
    /// A game on a fresh data folder of its own, holding the given save files (key → stored text) as if an earlier
    /// session had written them, stepped until its main screen stands still.
    /// </summary>
    public static HeadlessGame Booted(bool withSound = false, IReadOnlyDictionary<string, string>? saves = null, bool adverts = false)
    {
        var game = new HeadlessGame(new DataFolder(), adverts);
        try
        {
            foreach (var (key, text) in saves ?? new Dictionary<string, string>())
            {
                game.Folder!.WriteSave(key, text);
            }

            return game.Start(withSound);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Builds the start-up scene; the boot runs from the next frame.</summary>
    /// <param name="withSound">Builds the sound manager as the desktop start does (a null device keeps the timing).</param>
    public GameEntry Launch(bool withSound = false) => Entry = GameEntry.Launch(withSound);

    /// <summary>Launches and steps until the main screen stands still, then the given frames more.</summary>
    public HeadlessGame Start(bool withSound = false, int settleFrames = 60)
    {
        Launch(withSound);
        WaitFor(() => AtMainScreen, "the main screen");
        Host.Step(settleFrames);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds; the frames it took. Throws when it does not come within the budget.</summary>
    public int WaitFor(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Host.Step();
        }

        throw new InvalidOperationException(what + " did not come within " + maxFrames + " frames");
    }

    /// <summary>Opens a screen above the main screen as its button does, and waits until it stands still.</summary>
    public void OpenScreen(string path)
    {
        var open = OutGameScreens.Open(Game.OutGame!.UI!.Stack, path);
        WaitFor(() => open.IsCompleted && GameQuery.Settled(), path);
    }

    /// <summary>Starts an official stage from the stage list and waits until its board takes input.</summary>
    public void PlayStage(int id)
    {
        var row = Game.Data!.Master!.Find<StageListMasterData>(id) ?? throw new InvalidOperationException("no stage " + id);
        OutGame!.OnStartSelectedStage(row);
        WaitFor(() => InGame is { Running: true } && InGame.InGame?.CurrentState is InGameStateStage && GameQuery.Settled(), "stage " + id);
    }

    /// <summary>Opens the editor on a saved slot and waits until it takes input.</summary>
    public void EditSlot(int index)
    {
        OutGame!.OnEditStage(index);
        WaitFor(() => Editor is { Running: true } && GameQuery.Settled(), "the editor");
    }

    /// <summary>Quits the way the window closing does: the content tree is left to the runtime's end.</summary>
    public void Quit()
    {
        if (Entry is not null)
        {
            EngineObject.DestroyImmediate(Entry.GameObject);
        }

        foreach (var go in EngineRuntime.Current.PersistentScene.RootObjects.ToArray())
        {
            EngineObject.DestroyImmediate(go);
        }

        foreach (var scene in EngineRuntime.Current.Scenes.ToArray())
        {
            foreach (var go in scene.RootObjects.ToArray())
            {
                EngineObject.DestroyImmediate(go);
            }
        }

        Entry = null;
        Tessel.Audio.SoundManager.Release();
        Host.Step();
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        Tessel.Audio.SoundManager.Release();
        if (m_OwnsHost)
        {
            Host.Dispose();

            // The settings this game made on the thread (console, adverts, data folder) end with it.
            EngineRuntime.ResetThreadSettings();
        }

        m_Folder?.Dispose();
    }
}
