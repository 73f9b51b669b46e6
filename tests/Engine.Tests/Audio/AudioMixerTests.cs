/*
 * Checks that a mixer's decibel parameters reach the volume the device is given for each voice.
 * The constructor builds a tree in which Duck sits under SE, and SE and BGM sit under Master, with
 * one exposed parameter per group. Tests start looping sources on chosen groups, change
 * parameters, step the host and then read the volumes back from the null device. The last test
 * builds a similar tree from a JSON content file.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly TestGame m_Game = new();
    private readonly AudioMixer m_Mixer = new("Main");
    private readonly AudioMixerGroup m_Bgm;
    private readonly AudioMixerGroup m_Se;
    private readonly AudioMixerGroup m_Duck;
    private readonly AudioClip m_Clip = AudioClip.Create("tone", 48000, 1, 48000);

    public AudioMixerTests()
    {
        m_Bgm = m_Mixer.AddGroup("BGM");
        m_Se = m_Mixer.AddGroup("SE");
        // The second argument is the parent, so this group's sound passes through SE and then
        // Master; groups added without one hang from Master.
        m_Duck = m_Mixer.AddGroup("Duck", m_Se);
        m_Mixer.ExposeParameter("MASTER", m_Mixer.Master);
        m_Mixer.ExposeParameter("CONFIG_BGM", m_Bgm);
        m_Mixer.ExposeParameter("CONFIG_SE", m_Se);
        m_Mixer.ExposeParameter("DUCK_LEVEL1", m_Duck);
    }

    private HeadlessHost Host => m_Game.Host;

    private MemoryLogSink Log => m_Game.Log;

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Fails the test if the host runs on any other device, since the volumes are read through this
    /// type.
    /// </summary>
    private NullAudioDevice Device => Assert.IsType<NullAudioDevice>(AudioSystem.Get(Host.Runtime).Device);

    /// <summary>
    /// Nothing here calls Play on the source: it starts by itself when added, and the step gives it
    /// a frame to run before its voice is read. Looping keeps the one-second clip from ending
    /// during a test.
    /// </summary>
    private AudioSource Play(AudioMixerGroup? group, float volume = 1f)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = m_Clip;
            s.Loop = true;
            s.Volume = volume;
            s.OutputAudioMixerGroup = group;
        });
        Host.Step();
        return s;
    }

    /// <summary>
    /// The factor is 10^(dB / 20), so -20 gives 0.1 and -6.0206 gives 0.5. At -80 the formula would
    /// give 0.0001, but full silence is expected; with the source at 0.8 the difference still shows
    /// at four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibel_parameter_scales_what_the_device_is_given(float decibels, float factor)
    {
        var source = Play(m_Se, 0.8f);

        Assert.True(m_Mixer.SetFloat("CONFIG_SE", decibels));
        Host.Step();

        Assert.Equal(0.8f * factor, Device.GetVolume(source.Voice), 4);
        Assert.Equal(0.8f * factor, source.EffectiveVolume, 4);
        Assert.True(m_Mixer.GetFloat("CONFIG_SE", out var read));
        // The parameter reads back as it was set, so -200 stays -200 even though the sound is
        // already silent at -80.
        Assert.Equal(decibels, read);
    }

    [Fact]
    public void Nested_groups_multiply_and_siblings_are_untouched()
    {
        var ducked = Play(m_Duck);
        var music = Play(m_Bgm);
        var direct = Play(null);

        // Each of the three levels halves the sound. The ducked source passes all of them, 0.5 *
        // 0.5 * 0.5 = 0.125; the music passes Master alone and gets 0.5; the source without a
        // group bypasses even Master and stays at 1.
        m_Mixer.SetFloat("MASTER", -6.0206f);
        m_Mixer.SetFloat("CONFIG_SE", -6.0206f);
        m_Mixer.SetFloat("DUCK_LEVEL1", -6.0206f);
        Host.Step();

        Assert.Equal(0.125f, Device.GetVolume(ducked.Voice), 4);
        Assert.Equal(0.5f, Device.GetVolume(music.Voice), 4);
        Assert.Equal(1f, Device.GetVolume(direct.Voice), 4);

        // Muting brings the volume to zero but keeps the source playing. Clearing the Master
        // parameter puts it back to 0 dB, which returns the music to 1.
        ducked.Mute = true;
        m_Mixer.ClearFloat("MASTER");
        Host.Step();

        Assert.Equal(0f, Device.GetVolume(ducked.Voice));
        Assert.True(ducked.IsPlaying);
        Assert.Equal(1f, Device.GetVolume(music.Voice), 4);
    }

    [Theory]
    [InlineData("set")]
    [InlineData("get")]
    [InlineData("clear")]
    public void Unknown_parameter_fails_with_a_logged_error_naming_it(string operation)
    {
        // A known value is set first, so that the last assertion can show that a failed call on a
        // misspelt name leaves the real parameter alone.
        m_Mixer.SetFloat("CONFIG_SE", -3f);

        var ok = operation switch
        {
            "set" => m_Mixer.SetFloat("CONFIG_SFX", -10f),
            "get" => m_Mixer.GetFloat("CONFIG_SFX", out _),
            _ => m_Mixer.ClearFloat("CONFIG_SFX"),
        };

        Assert.False(ok);
        Assert.True(Log.Contains(LogSeverity.Error, "\"Main\" has no exposed parameter \"CONFIG_SFX\""));
        Assert.True(m_Mixer.GetFloat("CONFIG_SE", out var se) && se == -3f);
    }

    [Fact]
    public void Mixer_content_file_builds_groups_and_parameters()
    {
        using var files = new AudioTestFiles();
        // A group without a parent goes under Master, and a parameter may name its group plainly
        // or by its full path, as DUCK_LEVEL3 does. Value is optional.
        files.Write("Audio/Main.mixer.json", """
            {
              "Groups": [
                { "Name": "BGM" }, { "Name": "SE" }, { "Name": "Voice" },
                { "Name": "Duck1", "Parent": "BGM" }, { "Name": "Duck2", "Parent": "SE" }, { "Name": "Duck3", "Parent": "Voice" }
              ],
              "Parameters": [
                { "Name": "CONFIG_BGM", "Group": "BGM", "Value": -10 },
                { "Name": "CONFIG_SE", "Group": "SE" },
                { "Name": "CONFIG_VOICE", "Group": "Voice" },
                { "Name": "DUCK_LEVEL1", "Group": "Duck1" },
                { "Name": "DUCK_LEVEL2", "Group": "Duck2" },
                { "Name": "DUCK_LEVEL3", "Group": "Master/Voice/Duck3" }
              ]
            }
            """u8.ToArray());
        var badPath = files.Write("Audio/Broken.mixer.json", """{ "Groups": [ { "Name": "Duck", "Parent": "Nowhere" } ] }"""u8.ToArray());

        var mixer = Resources.Load<AudioMixer>("Audio/Main");
        var broken = Resources.Load<AudioMixer>("Audio/Broken");

        Assert.NotNull(mixer);
        Assert.True(mixer.GetFloat("CONFIG_BGM", out var bgm) && bgm == -10f);
        Assert.Equal(6, mixer.ParameterNames.Count);
        Assert.True(mixer.SetFloat("DUCK_LEVEL3", -8f));
        // Setting the parameter must show up on the group itself, which proves that the full path
        // was resolved to Duck3.
        Assert.Equal(-8f, mixer.FindGroup("Duck3")!.Volume);
        // An unknown parent fails the whole mixer rather than attaching the group elsewhere; the
        // log has to name both the file and the parent.
        Assert.Null(broken);
        Assert.True(Log.Contains(LogSeverity.Error, badPath));
        Assert.True(Log.Contains(LogSeverity.Error, "\"Nowhere\""));
    }
}
