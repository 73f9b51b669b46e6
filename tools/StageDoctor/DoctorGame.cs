using System.Numerics;
using App;
using Engine;
using Engine.Headless;
using Tessel.Caller;
using Path = System.IO.Path;

namespace Plinkora.Tools.StageDoctor;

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
    private readonly App.InGame m_Play;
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
        m_Play = App.InGame.Create();
        m_Play.Initialize(m_Channel, App.InGame.StageType.StagSelect);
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
        m_Channel.Broadcast(App.InGame.Event.Prepare);
        m_Channel.Broadcast(App.InGame.Event.Reset);
        Host.Step();
    }

    /// <summary>Builds a player-made stage and gets it ready, as the flow does for a published stage.</summary>
    public void Open(StageData stage)
    {
        var controller = m_Play.StageController ?? throw new InvalidOperationException("no stage controller");
        Host.Await(controller.Create(stage));
        m_Channel.Broadcast(InGameStateInit.Event.ChangePlayer, 1);
        m_Channel.Broadcast(App.InGame.Event.Prepare);
        m_Channel.Broadcast(App.InGame.Event.Reset);
        Host.Step();
    }

    public bool Place(int index, Vector2 position, int angle) => StageRehearsal.Place(Board.InventoryObjects[index], position, angle);

    /// <summary>Plays until the clear; the seconds it took, or null when time ran out or the character was lost.</summary>
    public float? Play(float maxSeconds, Action<Vector3>? trace = null)
    {
        m_Cleared = false;
        m_Channel.Broadcast(App.InGame.Event.Play);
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

    /// <summary>Every object back in the inventory and the character at the start.</summary>
    public void Reset()
    {
        m_Channel.Broadcast(App.InGame.Event.Stop);
        m_Channel.Broadcast(App.InGame.Event.Reset);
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
