using System.Runtime.CompilerServices;
using Engine;

namespace App.Tests.Shell;

/// <summary>A process runs many games one after another (the tests, the tools): a game that has ended keeps nothing of itself alive.</summary>
public sealed class GameEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_that_quit_after_a_stage_and_a_visit_to_the_editor_is_collected_whole(bool quitInStage)
    {
        var (boot, runtime) = PlayAndQuit(quitInStage);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.False(boot.IsAlive, "the ended game's boot content is still reachable");
        Assert.False(runtime.IsAlive, "the ended game's runtime is still reachable");
    }

    // Kept out of line so that no local of the caller's frame holds the game.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Boot, WeakReference Runtime) PlayAndQuit(bool quitInStage)
    {
        using var world = new GameWorld(testStages: false);
        world.Start(withSound: true);
        var boot = new WeakReference(world.Boot);
        var runtime = new WeakReference(EngineRuntime.Current);

        // The editor and a stage each listen to the scene they open, and leave it as the player does.
        world.Tap(GameQuery.Single<UIOutGame>().StageEditButton!);
        world.Settle();
        world.Tap(GameQuery.Single<UIStageEditSelect>().Items[0].EditButton!);
        Assert.True(world.Host.RunUntil(() => world.Boot?.Get<StageEditScene>(false) is { Running: true }, 600), "the editor never opened" + world.Problems());
        world.Tap(Game.InGame!.UI!.Stack.GetActive<UIStageEdit>().Single().BackButton!);
        world.WaitForOutGame();
        world.Settle();
        world.Tap(GameQuery.Single<UIStageEditSelect>().CloseButton!);
        world.Settle();
        world.Tap(GameQuery.Single<UIOutGame>().StartButton!);
        world.WaitForInGame();
        if (!quitInStage)
        {
            world.Tap(GameQuery.Single<UIInGame>().BackButton!);
            world.WaitForOutGame();
        }

        // The window closes: the content tree is left to the runtime's end.
        world.Quit();
        return (boot, runtime);
    }
}
