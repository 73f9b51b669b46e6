using Engine;
using Engine.Ads;
using Tessel.Contents;
using Path = System.IO.Path;

namespace App.Tests.Shell;

/// <summary>
/// The whole game booted headless through its entry component on a private data folder: the shipped tables, or
/// three official rows played on the in-game tests' plank boards (901 to 903) so stages can be started and left.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly AdSettings m_AdSettings = MobileAds.Settings;

    public GameWorld(bool testStages = true, int rows = 3, DataTestEnvironment? data = null)
    {
        Data = data ?? new DataTestEnvironment();
        Host.EnterMainThread();
        MobileAds.Settings = new AdSettings { InitializeDelay = 0.1f, LoadDelay = 0.1f, InterstitialCloseDelay = 0.2f, RewardedDuration = 0.5f };
        if (testStages)
        {
            UseTestStages(rows);
        }
    }

    public DataTestEnvironment Data { get; }

    public Engine.Headless.HeadlessHost Host => Data.Host;

    public GameEntry? Entry { get; private set; }

    public ContentsController Controller => Entry!.GetComponent<ContentsController>()!;

    public BootScene? Boot => Controller.Root?.Get<BootScene>(false);

    public OutGameScene? OutGame => Boot?.Get<OutGameScene>(false);

    public InGameScene? InGame => Boot?.Get<InGameScene>(false);

    public UserData User => Game.Data!.Local!.Find<UserData>()!;

    public DefaultUIStack OutGameStack => Game.OutGame!.UI!.Stack;

    /// <summary>Starts the game and steps until the main screen runs.</summary>
    /// <summary>Builds the start-up scene; the boot runs from the next frame.</summary>
    public GameEntry Launch(bool withSound = false) => Entry = GameEntry.Launch(withSound);

    public void Start(bool withSound = false)
    {
        Launch(withSound);
        Assert.True(Host.RunUntil(() => OutGame is { Running: true } && !OutGameStack.HasProcess, 300), "the main screen never opened" + Problems());
    }

    /// <summary>Steps until the in-game scene runs its play, with the screen uncovered.</summary>
    public void WaitForInGame() =>
        Assert.True(Host.RunUntil(() => InGame is { Running: true } && InGame.InGame?.CurrentState is InGameStateStage, 600), "the stage never started" + Problems());

    public void WaitForOutGame() =>
        Assert.True(Host.RunUntil(() => OutGame is { Running: true } && Game.OutGame is not null && !OutGameStack.HasProcess, 600), "the out-game scene never came back" + Problems());

    /// <summary>The errors and warnings logged so far, for a failure message.</summary>
    public string Problems() =>
        string.Concat(Data.Log.Lines.Where(l => l.Severity is LogSeverity.Error or LogSeverity.Exception or LogSeverity.Warning).Select(l => "\n" + l.Severity + ": " + l.Message));

    /// <summary>The live components of a type anywhere in the game, active or not.</summary>
    public static List<T> FindAll<T>()
        where T : Component
    {
        var found = new List<T>();
        var runtime = EngineRuntime.Current;
        foreach (var scene in runtime.Scenes.Append(runtime.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                found.AddRange(root.GetComponentsInChildren<T>(true));
            }
        }

        return found.Where(c => EngineObject.IsAlive(c) && !c.GameObject.IsDestroyPending).ToList();
    }

    public static T Find<T>()
        where T : Component => FindAll<T>().Single();

    /// <summary>Presses and releases on an element's centre the way a finger taps.</summary>
    public void Tap(Component c)
    {
        Host.Tap(c.GameObject.RectTransform!.WorldRect.Center);
        Host.Step();
    }

    public void Settle() => Host.RunUntil(() => !(Game.OutGame?.UI?.Stack.HasProcess ?? false) && !(Game.InGame?.UI?.Stack.HasProcess ?? false) && !(Game.SystemUI?.Stack.HasProcess ?? false), 240);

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
        Tessel.Audio.SoundManager.Release();
        MobileAds.Settings = m_AdSettings;
        Data.Dispose();
    }

    private void UseTestStages(int rows)
    {
        FlowWorld.RegisterTestKinds();
        var list = new object[rows];
        for (var n = 0; n < rows; n++)
        {
            list[n] = new { m_Id = n + 1, m_GroupId = (n / 4 % 5) + 1, m_StageId = 901 + (n % 10) };
        }

        var stages = new object[10];
        for (var n = 0; n < stages.Length; n++)
        {
            stages[n] = new { m_Id = 901 + n, m_BgId = 1 };
        }

        Data.UseTables(new Dictionary<string, string?>
        {
            ["StageListMaster"] = DataTestEnvironment.Table(list),
            ["StageMaster"] = DataTestEnvironment.Table(stages),
        });
        CopyContent();
    }

    // The test tables live in a folder of their own; the rest of the shipped content comes along.
    private static void CopyContent()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("Data", StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(Resources.ContentRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
