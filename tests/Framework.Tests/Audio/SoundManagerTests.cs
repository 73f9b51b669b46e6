/*
 * Tests the static SoundManager from start-up to release, together with its volume routine, its
 * effect and voice players, its config asset and its installer. A test hands Initialize a Config
 * built from fake providers, or lets the installer build one, then makes calls and steps the
 * world's host, because volume changes take effect as frames run. Results are read back from mixer
 * parameters, playing contexts and the names the providers recorded. The manager is static and
 * ignores a second Initialize, so one test's state must be released before the next test builds
 * its own.
 */
using Engine;
using Engine.Audio;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace Framework.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly AudioWorld m_World = new();
    private readonly AudioMixer m_Mixer = AudioWorld.Mixer();
    private readonly InstantProvider m_Game = new("game");
    private readonly InstantProvider m_UI = new("ui");
    private readonly InstantProvider m_Jingle = new("jingle");
    private readonly InstantProvider m_Voice = new("voice");
    private readonly ManualProvider m_Bgm = new();

    /// <summary>
    /// Ending the world is also what clears the static manager; a manager left initialized would
    /// make the next test's Initialize do nothing.
    /// </summary>
    public void Dispose() => m_World.Dispose();

    private Config MakeConfig(AudioMixer? mixer = null) => new()
    {
        Mixer = mixer ?? m_Mixer,
        BgmProvider = m_Bgm,
        GameSeProvider = m_Game,
        UISEProvider = m_UI,
        JingleProvider = m_Jingle,
        VoiceProvider = m_Voice,
    };

    /// <summary>
    /// Asserting the return value makes an unknown parameter name fail here instead of passing as a
    /// plausible 0 dB.
    /// </summary>
    private float Decibels(string param)
    {
        Assert.True(m_Mixer.GetFloat(param, out var value));
        return value;
    }

    /// <summary>
    /// The expected values follow 20 * log10(volume): 0.5 gives -6.0206 and 0.0001 gives exactly
    /// -80. Zero and negative volumes stop at that floor, and 2 is clamped to 0 dB.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.0001f, -80f)]
    public void Volume_to_decibel(float volume, float decibel) =>
        Assert.Equal(decibel, SoundUtil.VolumeToDecibel(volume, true), 0.001f);

    /// <summary>
    /// The inverse is 10^(dB / 20), so -8 dB gives 0.398107. Only the clamp flag decides whether
    /// 6.0206 dB yields 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(-6.0206f, true, 0.5f)]
    [InlineData(-8f, true, 0.398107f)]
    [InlineData(-80f, true, 0.0001f)]
    [InlineData(6.0206f, true, 1f)]
    [InlineData(6.0206f, false, 2f)]
    public void Decibel_to_volume(float decibel, bool clamp, float volume) =>
        Assert.Equal(volume, SoundUtil.DecibelToVolume(decibel, clamp), 0.0001f);

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    public void Setting_the_effect_volume_drives_its_mixer_parameter_within_a_fifth_of_a_second(float volume, float decibel)
    {
        // Starting at -20 dB, a volume of 0.1, puts each target some way off. Volume 1, for
        // example, is only near 0.55 (about -5 dB) after 0.1 s, so the halfway check can tell a
        // tween from a jump.
        m_Mixer.SetFloat("CONFIG_SE", -20f);
        SoundManager.Initialize(MakeConfig());

        SoundManager.SeVolume = volume;
        m_World.Host.Step(m_World.Frames(0.1f));
        var halfway = Decibels("CONFIG_SE");
        m_World.Host.Step(m_World.Frames(0.1f) + 2);

        Assert.Equal(decibel, Decibels("CONFIG_SE"), 0.01f);
        Assert.NotEqual(decibel, halfway, 0.5f);
        Assert.Equal(0f, Decibels("CONFIG_BGM"));
        // Tweeners are dropped once they have reached their target, so the count returns to zero.
        m_World.Host.Step(2);
        Assert.Equal(0, SoundManager.TweenerCount);
    }

    [Fact]
    public void A_second_change_within_the_tween_reuses_its_tweener_and_starts_from_the_value_reached()
    {
        SoundManager.Initialize(MakeConfig());
        SoundManager.BgmVolume = 0f;
        m_World.Host.Step(m_World.Frames(0.1f) + 1);
        var reached = SoundUtil.DecibelToVolume(Decibels("CONFIG_BGM"));
        // Half of a 0.2 s fade from 1 to 0 leaves about 0.5, and the extra frame takes it slightly
        // lower.
        Assert.InRange(reached, 0.4f, 0.55f);

        // A fresh tweener would start from what the mixer says now; the running one goes on from where it was.
        m_Mixer.SetFloat("CONFIG_BGM", 0f);
        SoundManager.BgmVolume = 1f;
        Assert.Equal(1, SoundManager.TweenerCount);
        m_World.Host.Step();

        // The tween is linear in volume, not in decibels, and the second change gets the full
        // VolumeTime again. If a frame were a tenth of VolumeTime, a reached value of 0.5 would
        // move by 0.5 * 0.1 to 0.55.
        var step = (1f - reached) * m_World.Host.Delta / SoundManager.VolumeTime;
        Assert.Equal(reached + step, SoundUtil.DecibelToVolume(Decibels("CONFIG_BGM")), 0.002f);
    }

    [Fact]
    public void A_change_over_no_time_is_applied_on_the_next_frame()
    {
        SoundManager.Initialize(MakeConfig());
        SoundManager.SetParamValue("CONFIG_BGM", 0.3f, 0f);
        // Even with zero duration the setter does not write to the mixer itself; the volume
        // routine does so on the next frame.
        Assert.Equal(0f, Decibels("CONFIG_BGM"));

        m_World.Host.Step();

        Assert.Equal(SoundUtil.VolumeToDecibel(0.3f), Decibels("CONFIG_BGM"), 0.001f);
    }

    [Theory]
    [InlineData(true, -8f)]
    [InlineData(false, -80f)]
    public void Ducking_moves_the_three_duck_levels(bool enable, float decibel)
    {
        SoundManager.Initialize(MakeConfig());
        SoundManager.EnableDucking = enable;
        m_World.Host.Step(m_World.Frames(0.2f) + 2);

        Assert.Equal(decibel, Decibels("DUCK_LEVEL1"), 0.01f);
        Assert.Equal(decibel, Decibels("DUCK_LEVEL2"), 0.01f);
        Assert.Equal(decibel, Decibels("DUCK_LEVEL3"), 0.01f);
    }

    /// <summary>
    /// Early changes are dropped, not queued: thirty frames after Initialize are enough for a
    /// stored change to have shown up in the mixer.
    /// </summary>
    [Fact]
    public void Volume_changes_before_initialisation_are_ignored()
    {
        SoundManager.SeVolume = 0f;
        SoundManager.SetParamValue("CONFIG_BGM", 0f, 0f);
        SoundManager.Initialize(MakeConfig());
        m_World.Host.Step(30);

        Assert.Equal(0f, Decibels("CONFIG_SE"));
        Assert.Equal(0f, Decibels("CONFIG_BGM"));
    }

    [Fact]
    public void A_second_initialize_changes_nothing()
    {
        SoundManager.Initialize(MakeConfig());
        var (bgm, se, voice) = (SoundManager.Bgm, SoundManager.Se, SoundManager.Voice);

        SoundManager.Initialize(MakeConfig(AudioWorld.Mixer()));

        Assert.Same(bgm, SoundManager.Bgm);
        Assert.Same(se, SoundManager.Se);
        Assert.Same(voice, SoundManager.Voice);
        Assert.Same(m_Mixer, SoundManager.Mixer);
        Assert.Single(SoundControl.Root.Children, c => c.GameObject.Name == SoundManager.ObjectName);
    }

    /// <summary>
    /// Release comes one frame into a tween, so a routine is still at work. The zero-duration
    /// change after the rebuild reaches -80 dB only if the new build has started a routine of its
    /// own.
    /// </summary>
    [Fact]
    public void Release_forgets_everything_and_a_new_build_runs_its_own_volume_routine()
    {
        SoundManager.Initialize(MakeConfig());
        SoundManager.SeVolume = 0.5f;
        m_World.Host.Step();
        SoundManager.Release();
        m_World.Host.Step();

        Assert.Null(SoundManager.Bgm);
        Assert.Null(SoundManager.Se);
        Assert.Null(SoundManager.Voice);
        Assert.Null(SoundManager.Mixer);
        Assert.DoesNotContain(SoundControl.Root.Children, c => c.GameObject.Name == SoundManager.ObjectName);

        SoundManager.Initialize(MakeConfig());
        SoundManager.SetParamValue("CONFIG_VOICE", 0f, 0f);
        m_World.Host.Step();
        Assert.Equal(-80f, Decibels("CONFIG_VOICE"));
    }

    /// <summary>
    /// Disposing the host must reset the static fields too, or Initialize in the next run would be
    /// ignored and leave destroyed objects in use.
    /// </summary>
    [Fact]
    public void Ending_the_engine_run_releases_the_manager_so_the_next_run_can_build_it_again()
    {
        SoundManager.Initialize(MakeConfig());
        var shared = SoundControl.SharedPlayingList;

        m_World.Host.Dispose();

        Assert.False(SoundManager.IsInitialized);
        Assert.Null(SoundManager.Se);
        Assert.False(EngineObject.IsAlive(shared));
    }

    /// <summary>
    /// Only the game player refuses to exceed its pool. The 32 accepted hits plus one click, one
    /// fanfare and one voice give the 35 playing copies counted below.
    /// </summary>
    [Fact]
    public void Game_effects_beyond_thirty_two_at_once_fail_while_ui_effects_jingles_and_voices_make_extra_objects()
    {
        SoundManager.Initialize(MakeConfig());
        var se = SoundManager.Se!;
        Assert.Equal(32, se.MaxPoolCount);

        var game = Enumerable.Range(0, 33).Select(_ => (PlayingSoundContext)se.PlayHandle("hit")).ToArray();
        se.PlaySeFromUI("click", out var ui);
        var jingle = (PlayingSoundContext)se.PlayJingle("fanfare");
        var voice = (PlayingSoundContext)SoundManager.Voice!.Play("hello");
        m_World.Host.Step();

        Assert.All(game.Take(32), c => Assert.True(c.IsValid));
        Assert.IsType<NotPoolException>(game[32].Error);
        Assert.True(((PlayingSoundContext)ui).IsValid);
        Assert.True(jingle.IsValid);
        Assert.True(voice.IsValid);
        Assert.Equal(35, SoundControl.SharedPlayingList.PlayingCount);
        Assert.Equal(["hit"], m_Game.Names.Distinct());
        Assert.Equal(["click"], m_UI.Names);
        Assert.Equal(["fanfare"], m_Jingle.Names);
        Assert.Equal(["hello"], m_Voice.Names);
    }

    /// <summary>
    /// AddCache loads "pop" through the game provider. The UI player then finds it under the same
    /// key in the shared cache, so its own provider is never asked, which the two Names checks
    /// prove.
    /// </summary>
    [Fact]
    public void The_effect_players_share_one_cache_and_the_voice_player_has_its_own()
    {
        SoundManager.Initialize(MakeConfig());
        var se = SoundManager.Se!;
        Assert.Same(se.Game.Cache, se.UI.Cache);
        Assert.Same(se.Game.Cache, se.Jingle.Cache);
        Assert.NotSame(se.Game.Cache, SoundManager.Voice!.Player.Cache);

        se.AddCache("pop", null);
        se.PlaySeFromUI("pop");
        Assert.Single(m_Game.Names);
        Assert.Empty(m_UI.Names);
    }

    [Fact]
    public void The_installer_builds_from_its_asset_loads_through_a_loader_on_its_object_and_releases_when_destroyed()
    {
        var go = new GameObject("Installer");
        // The loader has to be on the object before the installer is added, because the installer
        // builds the manager during AddComponent, after its setup callback has filled in Config.
        var loader = go.AddComponent<RecordingLoader>();
        go.AddComponent<SoundManagerInstaller>(i =>
        {
            i.Config = new ConfigAsset(m_Mixer, new MusicConfig(m_Mixer.FindGroup("BGM")), voiceSe: new SoundConfig(null, "Audio/Voice/{0}"));
            i.DontDestroy = true;
        });

        Assert.True(SoundManager.IsInitialized);
        Assert.Same(m_Mixer, SoundManager.Mixer);
        Assert.Same(m_World.Host.Runtime.PersistentScene, go.Scene);
        SoundManager.Bgm!.Change("bgm_0001", 0f, false);
        SoundManager.Se!.Play("se_0010");
        SoundManager.Se.PlayJingle("se_0011");
        SoundManager.Voice!.PlayOneShot("hi");
        // Only the voice format was configured, so the other paths show the defaults. Jingles use
        // the same sound loader and the same folder as effects.
        Assert.Equal(["music Audio/BGM/bgm_0001", "sound Audio/SE/se_0010", "sound Audio/SE/se_0011", "voice Audio/Voice/hi"], loader.Calls);
        Assert.Equal(32, SoundManager.Se.MaxPoolCount);

        EngineObject.Destroy(go);
        m_World.Host.Step();
        Assert.False(SoundManager.IsInitialized);
        Assert.Null(SoundManager.Bgm);
    }

    /// <summary>
    /// Sections missing from the JSON still get defaults: UISE has no mixer group and JingleSE
    /// keeps the standard effect format. The mixer must be registered before FromJson looks up its
    /// path.
    /// </summary>
    [Fact]
    public void The_config_asset_reads_its_mixer_groups_and_formats_from_content()
    {
        Resources.RegisterAsset("Tests/SoundManager/Mixer", m_Mixer);
        var asset = ConfigAsset.FromJson("""
            {
              "m_Mixer": "Tests/SoundManager/Mixer",
              "m_Bgm": { "m_MixerGroup": "BGM", "m_Format": "Music/{0}" },
              "m_GameSE": { "m_MixerGroup": "SE" },
              "m_VoiceSE": { "m_MixerGroup": "Voice", "m_Format": "Voice/{0}" }
            }
            """);

        Assert.Same(m_Mixer, asset.Mixer);
        Assert.Same(m_Mixer.FindGroup("BGM"), asset.Bgm.MixerGroup);
        Assert.Equal("Music/{0}", asset.Bgm.Format);
        Assert.Same(m_Mixer.FindGroup("SE"), asset.GameSE.MixerGroup);
        Assert.Equal("Audio/SE/{0}", asset.GameSE.Format);
        Assert.Null(asset.UISE.MixerGroup);
        Assert.Equal("Audio/SE/{0}", asset.JingleSE.Format);

        var config = asset.GetConfig(null);
        Assert.Equal(32, config.InitPoolCount);
        Assert.Equal("Voice/hi", ((SoundProvider)config.VoiceProvider).GetPath("hi"));
        Assert.Equal("Music/bgm_0002", ((MusicProvider)config.BgmProvider).GetPath("bgm_0002"));
        Assert.Same(m_Mixer.FindGroup("BGM"), config.BgmProvider.MixerGroup);
    }

    /// <summary>
    /// The cases are an unregistered mixer path, a group the mixer lacks, a group given without a
    /// mixer, and a value of the wrong type. Each message must also carry the asset's own name.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_Mixer": "Tests/SoundManager/Nowhere" }""", "Tests/SoundManager/Nowhere")]
    [InlineData("""{ "m_Mixer": "Tests/SoundManager/BadMixer", "m_UISE": { "m_MixerGroup": "Drums" } }""", "Drums")]
    [InlineData("""{ "m_GameSE": { "m_MixerGroup": "SE" } }""", "no mixer")]
    [InlineData("""{ "m_Mixer": 3 }""", "not valid")]
    public void A_broken_config_asset_names_what_is_wrong(string json, string fragment)
    {
        Resources.RegisterAsset("Tests/SoundManager/BadMixer", m_Mixer);

        var error = Assert.Throws<InvalidDataException>(() => ConfigAsset.FromJson(json, "Audio/Broken"));

        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.Contains("Audio/Broken", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Completes every load at once with a long clip.</summary>
    private sealed class InstantProvider(string name) : ISoundProvider<string>
    {
        public AudioMixerGroup? MixerGroup => null;

        public List<string> Names { get; } = [];

        public string GetCacheKey(string prm) => prm;

        /// <summary>
        /// The callback runs before Load returns, so callers see the result while still inside
        /// their own request. Ten-second clips keep the copies playing while a test counts them.
        /// </summary>
        public bool Load(string prm, Action<SoundInfo?, Exception?> onComplete)
        {
            Names.Add(prm);
            onComplete(AudioWorld.Sound(name + ":" + prm, 10f), null);
            return true;
        }
    }
}

/// <summary>A custom loader on the installer's object; it records each path and takes nothing.</summary>
public sealed class RecordingLoader : Behaviour, ISoundLoader
{
    public List<string> Calls { get; } = [];

    public bool LoadMusic(string path, Action<MusicInfo?, Exception?> onLoad)
    {
        Calls.Add("music " + path);
        // Returning false refuses the load, and onLoad is not called, so the test sees paths
        // without any sound starting.
        return false;
    }

    public bool LoadSound(string path, Action<SoundInfo?, Exception?> onLoad)
    {
        Calls.Add("sound " + path);
        return false;
    }

    public bool LoadVoice(string path, Action<SoundInfo?, Exception?> onLoad)
    {
        Calls.Add("voice " + path);
        return false;
    }
}
