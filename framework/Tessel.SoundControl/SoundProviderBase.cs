using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Tessel.Audio;

/// <summary>
/// Loads sounds by parameter: the cache key is put through a path format and loaded as a resource, which may be a
/// <see cref="SoundData"/> asset or a bare clip; or a custom loading function takes the request.
/// </summary>
public abstract class SoundProviderBase<T> : ISoundProvider<T>
{
    private Func<string, string>? m_PathConversion;
    private Func<T, Action<SoundInfo?, Exception?>, bool>? m_CustomLoad;

    protected SoundProviderBase(AudioMixerGroup? mixerGroup = null, string? format = null)
    {
        MixerGroup = mixerGroup;
        if (format is not null)
        {
            SetPathFormat(format);
        }
    }

    /// <summary>The mixer group every sound of this provider plays into.</summary>
    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Loads instead of the resource loader when set; it returns whether it took the request.</summary>
    public Func<T, Action<SoundInfo?, Exception?>, bool>? CustomLoad
    {
        get => m_CustomLoad;
        set => m_CustomLoad = value;
    }

    /// <summary>Sets the resource path format; the cache key goes in as {0}.</summary>
    public void SetPathFormat(string format) =>
        m_PathConversion = key => string.Format(CultureInfo.InvariantCulture, format, key);

    public abstract string GetCacheKey(T prm);

    /// <summary>The resource path a parameter loads from.</summary>
    public string GetPath(T prm)
    {
        var key = GetCacheKey(prm);
        return m_PathConversion?.Invoke(key) ?? key;
    }

    public bool Load(T prm, Action<SoundInfo?, Exception?> onComplete)
    {
        if (m_CustomLoad is { } custom)
        {
            return custom(prm, onComplete);
        }

        LoadResource(GetPath(prm), onComplete).Forget("Sound load");
        return true;
    }

    private static async Task LoadResource(string path, Action<SoundInfo?, Exception?> onComplete)
    {
        var asset = await Resources.LoadAsync<object>(path);
        switch (asset)
        {
            case SoundData data:
                onComplete(data.CreateInfo(), null);
                break;
            case AudioClip clip:
                onComplete(new SoundInfo { Clip = clip, ControlId = path, Volume = 1f, Pitch = 1f }, null);
                break;
            default:
                onComplete(null, new FileNotFoundException("Not Found AudioClip.", path));
                break;
        }
    }
}
