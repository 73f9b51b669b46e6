using System.Numerics;
using Engine;
using Engine.Headless;
using Tessel.Caller;

namespace Harness;

/// <summary>
/// A headless game that plays boards as the in-game flow builds them (board, character, inventory), without the
/// flow's screens or its record keeping: nothing played here is saved as a clear. Its frames are not drawn by
/// default: nobody looks at them, and the physics and the game's logic run as they do drawn.
/// </summary>
public sealed class BoardGame : IDisposable
{
    /// <summary>The character is written off once it falls this far below the layout area.</summary>
    public const float LostBelowY = -8f;

    private readonly DataFolder m_Folder;
    private readonly DataStore m_Store;
    private bool m_Disposed;

    public BoardGame(bool drawing = false)
    {
        Host = new HeadlessHost { Drawing = drawing };
        Host.EnterMainThread();
        m_Folder = new DataFolder("plinkora-boards").UseAsPersistentData();
        SoundSetup.Install();
        m_Store = DataBoot.Load(Host);
        Channel.Subscribe(Stage.Event.Clear, () => Cleared = true);
        Play = App.Play.Flow.InGame.Create();
        Play.Initialize(Channel, App.Play.Flow.InGame.StageType.StagSelect);
        Player = InGameTemplates.CreatePlayer(Play.Transform).Transform;
    }

    public HeadlessHost Host { get; }

    /// <summary>The play's channel: the flow's keys are broadcast on it as its states would.</summary>
    public EventCall Channel { get; } = new();

    public App.Play.Flow.InGame Play { get; }

    /// <summary>The character, or null when the game has none.</summary>
    public Transform? Player { get; }

    /// <summary>True once the goal was reached since the last <see cref="StartPlay"/>.</summary>
    public bool Cleared { get; private set; }

    /// <summary>The physics world the boards play in.</summary>
    public Engine.Physics.PhysicsWorld World => Engine.Physics.PhysicsWorld.Get(Host.Runtime);

    /// <summary>Frames this game has stepped, each one physics step.</summary>
    public long FrameCount => Time.FrameCount;

    public Stage Board => Play.StageController?.Current ?? throw new InvalidOperationException("no board");

    public IStageController Controller => Play.StageController ?? throw new InvalidOperationException("no stage controller");

    /// <summary>Builds an official board and gets it ready for the player, as the flow's first state does.</summary>
    public void Open(int stageId)
    {
        Host.Await(Controller.Change(stageId));
        Ready();
    }

    /// <summary>Gets a board just built ready for the player: the character chosen, placed and the inventory filled.</summary>
    public void Ready()
    {
        Channel.Broadcast(InGameStateInit.Event.ChangePlayer, 1);
        Channel.Broadcast(App.Play.Flow.InGame.Event.Prepare);
        Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    public bool Place(int index, Vector2 position, int angle) => StageRehearsal.Place(Board.InventoryObjects[index], position, angle);

    /// <summary>Lays the board out by its hints; the index of the first pose refused, or null.</summary>
    public int? PlaceHints() => HintPlay.PlaceHints(Board, Board.Master?.Id ?? throw new InvalidOperationException("the board has no stage row"));

    /// <summary>Presses play: the clear is looked for from here on.</summary>
    public void StartPlay()
    {
        Cleared = false;
        Channel.Broadcast(App.Play.Flow.InGame.Event.Play);
    }

    /// <summary>Plays until the clear; the seconds it took, or null when time ran out or the character was lost.</summary>
    public float? PlayToClear(float maxSeconds, Action<Vector3>? trace = null)
    {
        StartPlay();
        var frames = (int)MathF.Ceiling(maxSeconds * 60f);
        for (var frame = 1; frame <= frames; frame++)
        {
            Host.Step();
            if (Cleared)
            {
                return frame / 60f;
            }

            if (Player is { } p)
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

    /// <summary>Every object back where it was laid out and the character at the start; the layout stays.</summary>
    public void Stop()
    {
        Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        Host.Step();
    }

    /// <summary>Every object back in the inventory and the character at the start.</summary>
    public void Reset()
    {
        Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        EngineObject.DestroyImmediate(Play.GameObject);
        Channel.Dispose();
        m_Store.Dispose();
        Tessel.Audio.SoundManager.Release();
        Host.Dispose();
        m_Folder.Dispose();
    }
}
