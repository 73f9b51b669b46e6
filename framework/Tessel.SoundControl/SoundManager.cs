using System.Collections;
using Engine;
using Engine.Audio;
using Tessel.Audio.SoundManagement;

namespace Tessel.Audio;

/// <summary>
/// The one way the game plays sound: background music, effects and voices through their controllers, and the
/// volumes, which are exposed mixer parameters moved by short linear tweens on unscaled time.
/// </summary>
public static class SoundManager
{
    public const string ObjectName = "SoundManager";
    public const string BgmParam = "CONFIG_BGM";
    public const string SeParam = "CONFIG_SE";
    public const string VoiceParam = "CONFIG_VOICE";
    public const string DuckLevel1Param = "DUCK_LEVEL1";
    public const string DuckLevel2Param = "DUCK_LEVEL2";
    public const string DuckLevel3Param = "DUCK_LEVEL3";

    /// <summary>Seconds a volume set through the properties takes.</summary>
    public const float VolumeTime = 0.2f;

    private static readonly Func<float, float> s_ToDecibel = static x => SoundUtil.VolumeToDecibel(x, true);

    // One manager per running game: games side by side on other threads each have their own.
    private static readonly RuntimeLocal<State> s_State = new(static () => new State());

    public static BgmController? Bgm
    {
        get => s_State.Value.Bgm;
        private set => s_State.Value.Bgm = value;
    }

    public static SeController? Se
    {
        get => s_State.Value.Se;
        private set => s_State.Value.Se = value;
    }

    public static VoiceController? Voice
    {
        get => s_State.Value.Voice;
        private set => s_State.Value.Voice = value;
    }

    public static AudioMixer? Mixer
    {
        get => s_State.Value.Mixer;
        private set => s_State.Value.Mixer = value;
    }

    public static bool IsInitialized => s_State.Value.Initialized;

    public static float BgmVolume
    {
        set => SetVolume(BgmParam, value, VolumeTime);
    }

    public static float SeVolume
    {
        set => SetVolume(SeParam, value, VolumeTime);
    }

    public static float VoiceVolume
    {
        set => SetVolume(VoiceParam, value, VolumeTime);
    }

    /// <summary>Pulls the three ducking levels to -8 dB when on, to silence when off.</summary>
    public static bool EnableDucking
    {
        set
        {
            var target = value ? SoundUtil.DecibelToVolume(-8f, true) : 0f;
            SetVolume(DuckLevel1Param, target, VolumeTime);
            SetVolume(DuckLevel2Param, target, VolumeTime);
            SetVolume(DuckLevel3Param, target, VolumeTime);
        }
    }

    /// <summary>Builds the manager once; later calls change nothing until <see cref="Release"/>.</summary>
    public static void Initialize(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var state = s_State.Value;
        if (state.Initialized)
        {
            return;
        }

        state.Initialized = true;
        state.Instance = SoundControl.CreateRoot(ObjectName).AddComponent<SoundManagerInstance>();
        Mixer = config.Mixer;
        Bgm = new BgmController(config);
        Se = new SeController(config);
        Voice = new VoiceController(config);
        state.ParamTweener = [];
    }

    public static void Release()
    {
        var state = s_State.Value;
        if (!state.Initialized)
        {
            return;
        }

        state.Initialized = false;
        var instance = state.Instance;
        state.Instance = null;
        if (EngineObject.IsAlive(instance) && !instance!.IsDestroyPending)
        {
            EngineObject.Destroy(instance.GameObject);
        }

        Mixer = null;
        state.ParamTweener = null;

        // The routine dies with the manager's object; forgetting it lets a later build start its own.
        state.TweenRoutine = null;
        Bgm?.Release();
        Bgm = null;
        Se?.Release();
        Se = null;
        Voice?.Release();
        Voice = null;
    }

    /// <summary>Tweens a mixer parameter to the linear volume <paramref name="value"/> over <paramref name="time"/> seconds.</summary>
    public static void SetParamValue(string param, float value, float time) => SetVolume(param, value, time);

    /// <summary>Parameters being moved right now.</summary>
    internal static int TweenerCount => s_State.Value.ParamTweener?.Count ?? 0;

    internal static BgmController RequireBgm() => Bgm ?? throw NotInitialized();

    internal static SeController RequireSe() => Se ?? throw NotInitialized();

    internal static VoiceController RequireVoice() => Voice ?? throw NotInitialized();

    internal static void OnInstanceDestroyed(SoundManagerInstance instance)
    {
        if (ReferenceEquals(instance, s_State.Value.Instance))
        {
            Release();
        }
    }

    private static InvalidOperationException NotInitialized() => new("SoundManager is not initialized.");

    private static void SetVolume(string param, float value, float time)
    {
        ArgumentNullException.ThrowIfNull(param);
        var state = s_State.Value;
        if (!state.Initialized || state.Mixer is null || state.ParamTweener is null)
        {
            return;
        }

        MixerParamTweener? tweener = null;
        foreach (var t in state.ParamTweener)
        {
            if (string.Equals(t.Param, param, StringComparison.Ordinal))
            {
                tweener = t;
                break;
            }
        }

        if (tweener is null)
        {
            state.Mixer.GetFloat(param, out var decibel);
            tweener = new MixerParamTweener(state.Mixer, param, SoundUtil.DecibelToVolume(decibel, true), s_ToDecibel);
            state.ParamTweener.Add(tweener);
        }

        tweener.Start(value, time);
        if ((state.TweenRoutine is null || state.TweenRoutine.IsDone) && EngineObject.IsAlive(state.Instance))
        {
            state.TweenRoutine = state.Instance!.StartRoutine(VolumeRoutine());
        }
    }

    private static IEnumerator VolumeRoutine()
    {
        while (true)
        {
            // A change made now applies from the next frame, so a time of 0 lands one frame later.
            yield return null;
            var list = s_State.Value.ParamTweener;
            if (list is null || list.Count == 0)
            {
                s_State.Value.TweenRoutine = null;
                yield break;
            }

            var delta = Time.UnscaledDeltaTime;
            var write = 0;
            for (var read = 0; read < list.Count; read++)
            {
                var t = list[read];
                if (t.Update(delta))
                {
                    list[write++] = t;
                }
            }

            list.RemoveRange(write, list.Count - write);
        }
    }

    /// <summary>One game's manager: its object, controllers, mixer and the volume tweens in flight.</summary>
    private sealed class State
    {
        public bool Initialized;
        public SoundManagerInstance? Instance;
        public RoutineHandle? TweenRoutine;
        public List<MixerParamTweener>? ParamTweener;
        public BgmController? Bgm;
        public SeController? Se;
        public VoiceController? Voice;
        public AudioMixer? Mixer;
    }
}
