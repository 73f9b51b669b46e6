using Engine;
using Tessel.Caller;

namespace App.Tests.Stages;

/// <summary>
/// Plays one board in a headless game with the shipped tables and object kinds: lays the objects out at the given
/// poses with the player's own operations, presses play and watches for the goal's clear.
/// </summary>
internal sealed class StageProof : IDisposable
{
    /// <summary>Simulated time a solution may take: 30 seconds of fixed steps.</summary>
    public const int MaxFrames = 30 * 60;

    private readonly AppUIWorld m_World = new(sound: true);
    private readonly EventCall m_Channel = new();
    private bool m_Cleared;

    public StageProof()
    {
        m_World.BootData(LanguageType.English);
        m_Channel.Subscribe(Stage.Event.Clear, () => m_Cleared = true);
    }

    public App.Play.Flow.InGame? Play { get; private set; }

    public Stage Board => Play?.StageController?.Current ?? throw new InvalidOperationException("no board");

    public Engine.Headless.HeadlessHost Host => m_World.Host;

    public MemoryLogSink Log => m_World.Log;

    /// <summary>Builds the board of an official stage-list row through the in-game flow.</summary>
    public void Open(StageListMasterData row)
    {
        Start(App.Play.Flow.InGame.StageType.StagSelect);
        Play!.OnStart(row);
        WaitForPlay();
    }

    /// <summary>Builds a player-made stage through the in-game flow.</summary>
    public void Open(EveryoneStageMasterData row)
    {
        Start(App.Play.Flow.InGame.StageType.Everyone);
        Play!.OnStart(row);
        WaitForPlay();
    }

    /// <summary>Lays out object <paramref name="index"/> of the inventory; false when the game refused the pose.</summary>
    public bool Place(int index, System.Numerics.Vector2 position, int angle) =>
        StageRehearsal.Place(Board.InventoryObjects[index], position, angle);

    /// <summary>The character is written off once it has fallen this far below the layout area.</summary>
    public const float LostBelowY = -8f;

    /// <summary>
    /// Presses play and steps until the clear, the time is up, or the character has fallen off the board (nothing
    /// can bring it back); the frames it took to clear, or -1.
    /// </summary>
    public int PlayUntilClear(int maxFrames = MaxFrames)
    {
        m_Cleared = false;
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Play);
        var player = Play?.GetComponentInChildren<Player>(true)?.Transform;
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Host.Step();
            if (m_Cleared)
            {
                return frame;
            }

            if (player is not null && player.Position.Y < LostBelowY)
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Stop, then reset: every object back in the inventory, the board as it was built.</summary>
    public void StopAndReset()
    {
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        m_Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        Host.Step();
    }

    public void Dispose()
    {
        if (Play)
        {
            EngineObject.DestroyImmediate(Play!.GameObject);
        }

        m_Channel.Dispose();
        m_World.Dispose();
    }

    private void Start(App.Play.Flow.InGame.StageType type)
    {
        Play = App.Play.Flow.InGame.Create();
        Play.Initialize(m_Channel, type);
        InGameTemplates.CreatePlayer(Play.Transform);
    }

    private void WaitForPlay() =>
        Assert.True(Host.RunUntil(() => Play!.CurrentState is InGameStateStage, 60), "the board was never ready to play");
}
