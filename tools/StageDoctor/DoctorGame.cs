using System.Numerics;
using Engine;
using Engine.Headless;
using Tessel.Caller;
using Path = System.IO.Path;

namespace Plinkora.Tools.StageDoctor;

/// <summary>Where the character was and how it moved, at one moment of a play.</summary>
public readonly record struct PathPoint(Vector2 Position, Vector2 Velocity);

/// <summary>
/// One headless game that plays boards as the in-game flow builds them (board, character, inventory), without the
/// flow's record keeping: nothing a doctor plays is saved as a clear.
/// </summary>
internal sealed class DoctorGame : IDisposable
{
    /// <summary>The character is written off once it falls this far below the layout area.</summary>
    private const float LostBelowY = -8f;

    private readonly string m_DataDir;
    private readonly EventCall m_Channel = new();
    private readonly DataStore m_Store;
    private readonly App.Play.Flow.InGame m_Play;
    private readonly Transform? m_Player;
    private bool m_Cleared;

    public DoctorGame()
    {
        // Nobody looks at a trial: not drawing its frames leaves the physics and the game's logic as they are.
        Host = new HeadlessHost { Drawing = false };
        Host.EnterMainThread();
        m_DataDir = Path.Combine(Path.GetTempPath(), "plinkora-doctor", Guid.NewGuid().ToString("N"));
        Platform.SetPersistentDataPath(m_DataDir);
        SoundSetup.Install();
        m_Store = DataStore.Create();
        var load = m_Store.Load();
        if (!Host.RunUntil(() => load.Fired || load.Canceled, 60) || !load.Result)
        {
            throw new InvalidOperationException("the game data did not load");
        }

        m_Channel.Subscribe(Stage.Event.Clear, () => m_Cleared = true);
        m_Play = App.Play.Flow.InGame.Create();
        m_Play.Initialize(m_Channel, App.Play.Flow.InGame.StageType.StagSelect);
        m_Player = InGameTemplates.CreatePlayer(m_Play.Transform).Transform;
    }

    public HeadlessHost Host { get; }

    /// <summary>The physics world the boards play in.</summary>
    public Engine.Physics.PhysicsWorld World => Engine.Physics.PhysicsWorld.Get(Host.Runtime);

    /// <summary>Frames this game has stepped, each one physics step.</summary>
    public long FrameCount => Engine.Time.FrameCount;

    public Stage Board => m_Play.StageController?.Current ?? throw new InvalidOperationException("no board");

    /// <summary>Builds the board and gets it ready for the player, as the flow's first state does.</summary>
    public void Open(int stageId)
    {
        var controller = m_Play.StageController ?? throw new InvalidOperationException("no stage controller");
        Host.Await(controller.Change(stageId));
        m_Channel.Broadcast(InGameStateInit.Event.ChangePlayer, 1);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Prepare);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    /// <summary>Builds any board the doctor knows, as <see cref="Open(int)"/> does for official ones.</summary>
    public void Open(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var controller = m_Play.StageController ?? throw new InvalidOperationException("no stage controller");
        switch (board.Source)
        {
            case BoardSource.Official:
                Open(StageList.Load()[board.Number].StageId);
                return;
            case BoardSource.Published:
                Host.Await(controller.Create(board.Record ?? throw new InvalidOperationException(board.Key + " has no record")));
                break;
            default:
                // Registered under a stage id no shipped board uses, so the game builds it as it builds shipped ones.
                var path = Stage.GetAssetPath(Boards.ScratchStageId);
                Resources.RegisterAsset(path, new StageBoardData(path, board.Data.BgId, board.Data.Start, board.Data.FixedObjects, board.Data.InventoryObjects));
                Host.Await(controller.Change(Boards.ScratchStageId));
                break;
        }

        m_Channel.Broadcast(InGameStateInit.Event.ChangePlayer, 1);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Prepare);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    public bool Place(int index, Vector2 position, int angle) => StageRehearsal.Place(Board.InventoryObjects[index], position, angle);

    /// <summary>Plays until the clear; the seconds it took, or null when time ran out or the character was lost.</summary>
    public float? Play(float maxSeconds, Action<Vector3>? trace = null)
    {
        m_Cleared = false;
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Play);
        var frames = (int)MathF.Ceiling(maxSeconds * 60f);
        for (var frame = 1; frame <= frames; frame++)
        {
            Host.Step();
            if (m_Cleared)
            {
                return frame / 60f;
            }

            if (m_Player is { } p)
            {
                if (trace is not null && frame % 15 == 0)
                {
                    trace(p.Position);
                }

                if (p.Position.Y < LostBelowY)
                {
                    return null;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Plays until the clear, the time limit, the character's fall off the board, or (with
    /// <paramref name="stopAtRest"/>) the moment every moving body has gone to sleep: nothing wakes a sleeping
    /// world on these boards, so the rest of the time would change nothing. The frames it took to clear, or -1.
    /// </summary>
    /// <param name="path">Receives the character's position and velocity every few frames, from the start.</param>
    public int PlayOut(int maxFrames, bool stopAtRest, List<PathPoint>? path = null)
    {
        m_Cleared = false;
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Play);
        var bodies = stopAtRest ? m_Play.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody2D>(true) : [];
        var body = m_Player?.GameObject.GetComponent<Engine.Physics.Rigidbody2D>();
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Host.Step();
            if (m_Cleared)
            {
                return frame;
            }

            if (m_Player is not { } p)
            {
                continue;
            }

            if (path is not null && frame % PathEvery == 1)
            {
                path.Add(new PathPoint(new Vector2(p.Position.X, p.Position.Y), body?.Velocity ?? Vector2.Zero));
            }

            if (p.Position.Y < LostBelowY)
            {
                return -1;
            }

            // Past the first half second a spring's delayed throw has landed; check the sleep now and then.
            if (stopAtRest && frame > 30 && frame % 10 == 0 && AllAsleep(bodies))
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Frames between two points of a recorded path.</summary>
    public const int PathEvery = 5;

    private static bool AllAsleep(Engine.Physics.Rigidbody2D[] bodies)
    {
        foreach (var b in bodies)
        {
            if (b && b.GameObject.ActiveInHierarchy && b.BodyType == Engine.Physics.RigidbodyType2D.Dynamic && b.IsAwake)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every object back where it was laid out and the character at the start; the layout stays.</summary>
    public void Stop()
    {
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        Host.Step();
    }

    /// <summary>Every object back in the inventory and the character at the start.</summary>
    public void Reset()
    {
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(m_Play.GameObject);
        m_Channel.Dispose();
        m_Store.Dispose();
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
