using Engine.Headless;
using Tessel;

namespace Harness;

/// <summary>The game's data layer alone, booted as the game's start does, for runs that need no screens.</summary>
public static class DataBoot
{
    /// <summary>Creates the data store, starts its load and steps until it has answered (or the frames ran out).</summary>
    public static (DataStore Store, ITriggerAction<bool> Load) Start(HeadlessHost host, int maxFrames = 10)
    {
        var store = DataStore.Create();
        var load = store.Load();
        host.RunUntil(() => load.Fired || load.Canceled, maxFrames);
        return (store, load);
    }

    /// <summary>Boots the data store and throws when it did not load.</summary>
    public static DataStore Load(HeadlessHost host, int maxFrames = 60)
    {
        var (store, load) = Start(host, maxFrames);
        if (!(load.Fired || load.Canceled) || !load.Result)
        {
            throw new InvalidOperationException("the game data did not load" + (load.Error is { } e ? ": " + e.Message : string.Empty));
        }

        return store;
    }
}
