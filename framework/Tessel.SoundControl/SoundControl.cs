using Engine;

namespace Tessel.Audio;

/// <summary>
/// The sound system's root object (kept across scene changes), the playing list players share, and the factories
/// for sound and music players.
/// </summary>
public static class SoundControl
{
    public const string RootName = "SoundControl";
    public const string SharedPlayingListName = "SoundPlayer:Shared";

    private static readonly RuntimeLocal<State> s_State = new(static () => new State());

    /// <summary>The root object, made on first use (and again in a new engine run).</summary>
    public static Transform Root
    {
        get
        {
            Initialize();
            return s_State.Value.Root!.Transform;
        }
    }

    /// <summary>The list every player without one of its own plays through; made again if it was destroyed.</summary>
    public static PlayingList SharedPlayingList
    {
        get
        {
            var state = s_State.Value;
            if (!EngineObject.IsAlive(state.Shared) || state.Shared!.IsDestroyPending)
            {
                state.Shared = CreatePlayingList(SharedPlayingListName);
            }

            return state.Shared;
        }
    }

    public static void Initialize()
    {
        var state = s_State.Value;
        if (EngineObject.IsAlive(state.Root) && !state.Root!.IsDestroyPending)
        {
            return;
        }

        state.Root = new GameObject(RootName);
        EngineObject.DontDestroyOnLoad(state.Root);
    }

    public static GameObject CreateRoot(string name) => new(name, Root);

    public static PlayingList CreatePlayingList(string name) => CreateRoot(name).AddComponent<PlayingList>();

    public static SoundPlayerImpl<T> CreatePlayer<T>(ISoundProvider<T> provider, SoundPlayerConfig? config = null) =>
        new(provider, config);

    /// <summary>A music player over a <see cref="PlayingMusic"/> of its own, on a root child named after the provider.</summary>
    public static MusicPlayerImpl<T> CreatePlayer<T>(IMusicProvider<T> provider, MusicPlayerConfig? config = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(provider);
        var playing = CreateRoot("IMusicPlayer:" + provider).AddComponent<PlayingMusic>();
        return new MusicPlayerImpl<T>(provider, playing, config);
    }

    /// <summary>One game's sound root and shared playing list.</summary>
    private sealed class State
    {
        public GameObject? Root;
        public PlayingList? Shared;
    }
}
