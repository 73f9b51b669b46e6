using Engine;
using Engine.Audio;
using Engine.Headless;
using Tessel.Audio;

namespace Framework.Tests.Audio;

/// <summary>A test game with the null audio device, its log kept out of the console; the sound manager ends with it.</summary>
public sealed class AudioWorld : IDisposable
{
    private readonly TestGame m_Game = new();

    public HeadlessHost Host => m_Game.Host;

    public MemoryLogSink Log => m_Game.Log;

    /// <summary>Frames that make up the given seconds at the host's step.</summary>
    public int Frames(float seconds) => (int)MathF.Round(seconds / Host.Delta);

    public void StepSeconds(float seconds) => Host.Step(Frames(seconds));

    public void Dispose()
    {
        SoundManager.Release();
        m_Game.Dispose();
    }

    /// <summary>A silent clip that lasts <paramref name="seconds"/> on the null device.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 44100), 1, 44100);

    public static SoundInfo Sound(string id, float seconds, IStartControl? control = null) =>
        new() { Clip = Clip(id, seconds), ControlId = id, PlayControl = control };

    public static List<SoundObject> Playing(PlayingList list)
    {
        var objects = new List<SoundObject>();
        list.GetPlaying(objects);
        return objects;
    }

    /// <summary>A mixer with the six exposed parameters of the sound manager, each on a group of its own at 0 dB.</summary>
    public static AudioMixer Mixer()
    {
        var mixer = new AudioMixer("TestMixer");
        string[][] layout = [["BGM", "CONFIG_BGM"], ["SE", "CONFIG_SE"], ["Voice", "CONFIG_VOICE"], ["Duck1", "DUCK_LEVEL1"], ["Duck2", "DUCK_LEVEL2"], ["Duck3", "DUCK_LEVEL3"]];
        foreach (var pair in layout)
        {
            mixer.ExposeParameter(pair[1], mixer.AddGroup(pair[0]));
        }

        return mixer;
    }
}

/// <summary>Takes every load and keeps it pending until the test completes it, so loads can be as late as a test needs.</summary>
public sealed class ManualProvider : ISoundProvider<string>, IMusicProvider<string>
{
    private readonly List<(string Name, Action<SoundInfo?, Exception?> Done)> m_Sounds = [];
    private readonly List<(string Name, Action<MusicInfo?, Exception?> Done)> m_Music = [];

    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Whether loads are taken; false makes <c>Load</c> refuse.</summary>
    public bool Take { get; set; } = true;

    /// <summary>Every name asked for, in order.</summary>
    public List<string> Requests { get; } = [];

    public int Pending => m_Sounds.Count + m_Music.Count;

    public string GetCacheKey(string prm) => prm;

    public bool Load(string prm, Action<SoundInfo?, Exception?> onComplete)
    {
        Requests.Add(prm);
        if (Take)
        {
            m_Sounds.Add((prm, onComplete));
        }

        return Take;
    }

    public bool Load(string prm, Action<MusicInfo?, Exception?> onComplete)
    {
        Requests.Add(prm);
        if (Take)
        {
            m_Music.Add((prm, onComplete));
        }

        return Take;
    }

    /// <summary>Completes the oldest pending load of a sound of that name.</summary>
    public void CompleteSound(string name, SoundInfo? info, Exception? error = null)
    {
        var i = m_Sounds.FindIndex(p => p.Name == name);
        Assert.True(i >= 0, "no pending sound load for " + name);
        var done = m_Sounds[i].Done;
        m_Sounds.RemoveAt(i);
        done(info, error);
    }

    /// <summary>Completes the oldest pending load of a track of that name.</summary>
    public void CompleteMusic(string name, MusicInfo? info, Exception? error = null)
    {
        var i = m_Music.FindIndex(p => p.Name == name);
        Assert.True(i >= 0, "no pending music load for " + name);
        var done = m_Music[i].Done;
        m_Music.RemoveAt(i);
        done(info, error);
    }
}
