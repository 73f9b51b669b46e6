using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Tessel.Audio;

/// <summary>
/// Loads tracks: the track's name is put into the path format and loaded as a resource, a <see cref="MusicData"/>
/// asset or a bare clip; or a custom loading function takes the request.
/// </summary>
public abstract class MusicProviderBase<T> : IMusicProvider<T>
{
    private Func<string, string> m_PathConversion;
    private Func<T, Action<MusicInfo?, Exception?>, bool>? m_CustomLoad;

    protected MusicProviderBase(AudioMixerGroup? mixerGroup = null, string format = "{0}")
    {
        MixerGroup = mixerGroup;
        m_PathConversion = ToConversion(format);
    }

    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Loads instead of the resource loader when set; it returns whether it took the request.</summary>
    public Func<T, Action<MusicInfo?, Exception?>, bool>? CustomLoad
    {
        get => m_CustomLoad;
        set => m_CustomLoad = value;
    }

    /// <summary>Sets the resource path format; the track's name goes in as {0}.</summary>
    public void SetPathFormat(string format) => m_PathConversion = ToConversion(format);

    public abstract string GetName(T prm);

    public string GetPath(T prm) => m_PathConversion(GetName(prm));

    public bool Load(T prm, Action<MusicInfo?, Exception?> onComplete)
    {
        if (m_CustomLoad is { } custom)
        {
            return custom(prm, onComplete);
        }

        LoadResource(GetPath(prm), onComplete).Forget("Music load");
        return true;
    }

    private static Func<string, string> ToConversion(string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        return name => string.Format(CultureInfo.InvariantCulture, format, name);
    }

    private static async Task LoadResource(string path, Action<MusicInfo?, Exception?> onComplete)
    {
        var asset = await Resources.LoadAsync<object>(path);
        switch (asset)
        {
            case MusicData data:
                onComplete(data.CreateMusic(), null);
                break;
            case AudioClip clip:
                onComplete(new MusicInfo { Clip = clip, Volume = 1f, Pitch = 1f }, null);
                break;
            default:
                onComplete(null, new FileNotFoundException("Not Found AudioClip.", path));
                break;
        }
    }
}
