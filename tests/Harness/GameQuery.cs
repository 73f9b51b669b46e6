using Engine;
using Tessel.Contents;

namespace Harness;

/// <summary>Looks up the running game's objects on the calling thread's runtime, the way a player's eye finds them.</summary>
public static class GameQuery
{
    /// <summary>
    /// The live components of a type anywhere in the game (every scene and the persistent one), oldest first; with
    /// <paramref name="shownOnly"/> only those on objects active in the hierarchy.
    /// </summary>
    public static List<T> FindAll<T>(bool shownOnly = false)
        where T : Component
    {
        var found = new List<T>();
        var runtime = EngineRuntime.Current;
        foreach (var scene in runtime.Scenes.Append(runtime.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var c in root.GetComponentsInChildren<T>(!shownOnly))
                {
                    if (EngineObject.IsAlive(c) && !c.GameObject.IsDestroyPending && (!shownOnly || c.GameObject.ActiveInHierarchy))
                    {
                        found.Add(c);
                    }
                }
            }
        }

        return found;
    }

    /// <summary>The one live component of a type in the game, shown or not; throws unless there is exactly one.</summary>
    public static T Single<T>()
        where T : Component => FindAll<T>().Single();

    /// <summary>The shown component of a type opened last (the top panel of its kind), or null.</summary>
    public static T? Active<T>()
        where T : Component => FindAll<T>(shownOnly: true).LastOrDefault();

    /// <summary>The first shown component of a type, or null.</summary>
    public static T? Shown<T>()
        where T : Component => FindAll<T>(shownOnly: true).FirstOrDefault();

    /// <summary>The shown component of a type on the object of the given name (a button, a slider), or null.</summary>
    public static T? Named<T>(string name)
        where T : Component => FindAll<T>(shownOnly: true).FirstOrDefault(c => c.GameObject.Name == name);

    /// <summary>The game's content tree, wherever its entry object is.</summary>
    public static ContentsController? Contents() => Shown<ContentsController>();

    /// <summary>The scene content of a type under the boot content, once the boot has made it.</summary>
    public static T? Scene<T>(ContentsController? contents = null)
        where T : Content => (contents ?? Contents())?.Root?.Get<BootScene>(false)?.Get<T>(false);

    /// <summary>True once the fader has uncovered the screen.</summary>
    public static bool Uncovered() => (Game.Fader as Fader)?.Image is not { } image || !image.GameObject.ActiveSelf;

    /// <summary>True when no panel stack of the game (out-game, in-game, system) is opening or closing anything.</summary>
    public static bool StacksIdle() =>
        !(Game.OutGame?.UI?.Stack.HasProcess ?? false)
        && !(Game.InGame?.UI?.Stack.HasProcess ?? false)
        && !(Game.SystemUI?.Stack.HasProcess ?? false);

    /// <summary>True when the screen is uncovered and no panel stack is opening or closing anything.</summary>
    public static bool Settled() => Uncovered() && StacksIdle();
}
