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

    private static bool s_Initialized;
    private static SoundManagerInstance? s_Instance;
    private static RoutineHandle? s_TweenRoutine;
    private static List<MixerParamTweener>? s_ParamTweener;

    public static BgmController? Bgm { get; private set; }

    public static SeController? Se { get; private set; }

    public static VoiceController? Voice { get; private set; }

    public static AudioMixer? Mixer { get; private set; }

    public static bool IsInitialized => s_Initialized;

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
        if (s_Initialized)
        {
            return;
        }

        s_Initialized = true;
        s_Instance = SoundControl.CreateRoot(ObjectName).AddComponent<SoundManagerInstance>();
        Mixer = config.Mixer;
        Bgm = new BgmController(config);
        Se = new SeController(config);
        Voice = new VoiceController(config);
        s_ParamTweener = [];
    }

    public static void Release()
    {
        if (!s_Initialized)
        {
            return;
        }

        s_Initialized = false;
        var instance = s_Instance;
        s_Instance = null;
        if (EngineObject.IsAlive(instance) && !instance!.IsDestroyPending)
        {
            EngineObject.Destroy(instance.GameObject);
        }

        Mixer = null;
        s_ParamTweener = null;

        // The routine dies with the manager's object; forgetting it lets a later build start its own.
        s_TweenRoutine = null;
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
    internal static int TweenerCount => s_ParamTweener?.Count ?? 0;

    internal static BgmController RequireBgm() => Bgm ?? throw NotInitialized();

    internal static SeController RequireSe() => Se ?? throw NotInitialized();

    internal static VoiceController RequireVoice() => Voice ?? throw NotInitialized();

    internal static void OnInstanceDestroyed(SoundManagerInstance instance)
    {
        if (ReferenceEquals(instance, s_Instance))
        {
            Release();
        }
    }

    private static InvalidOperationException NotInitialized() => new("SoundManager is not initialized.");

    private static void SetVolume(string param, float value, float time)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (!s_Initialized || Mixer is null || s_ParamTweener is null)
        {
            return;
        }

        MixerParamTweener? tweener = null;
        foreach (var t in s_ParamTweener)
        {
            if (string.Equals(t.Param, param, StringComparison.Ordinal))
            {
                tweener = t;
                break;
            }
        }

        if (tweener is null)
        {
            Mixer.GetFloat(param, out var decibel);
            tweener = new MixerParamTweener(Mixer, param, SoundUtil.DecibelToVolume(decibel, true), s_ToDecibel);
            s_ParamTweener.Add(tweener);
        }

        tweener.Start(value, time);
        if ((s_TweenRoutine is null || s_TweenRoutine.IsDone) && EngineObject.IsAlive(s_Instance))
        {
            s_TweenRoutine = s_Instance!.StartRoutine(VolumeRoutine());
        }
    }

    private static IEnumerator VolumeRoutine()
    {
        while (true)
        {
            // A change made now applies from the next frame, so a time of 0 lands one frame later.
            yield return null;
            var list = s_ParamTweener;
            if (list is null || list.Count == 0)
            {
                s_TweenRoutine = null;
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
}
