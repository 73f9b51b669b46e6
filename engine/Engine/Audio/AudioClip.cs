namespace Engine.Audio;

/// <summary>
/// A sound asset: its shape (frames, channels, rate, length) read from the file's headers, and the file it plays from.
/// It is bound to a device lazily on first play, so clips load the same with or without a running engine.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? filePath, AudioClipFormat format, AudioClipInfo info)
    {
        Name = name;
        FilePath = filePath;
        Format = format;
        Info = info;
    }

    public string Name { get; }

    /// <summary>The file the device decodes; null for a clip made in code.</summary>
    public string? FilePath { get; }

    public AudioClipFormat Format { get; }

    public AudioClipInfo Info { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Info.Length;

    /// <summary>Sample frames per channel.</summary>
    public int Samples => Info.Samples;

    public int Channels => Info.Channels;

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency => Info.Frequency;

    // The device this clip was last loaded into (by the audio system's serial) and its handle there.
    internal int BoundDeviceSerial { get; private set; }

    internal AudioClipHandle BoundHandle { get; private set; }

    /// <summary>
    /// Reads a WAV, Ogg Vorbis or QOA file's headers. A missing file throws <see cref="FileNotFoundException"/>;
    /// anything that is not playable audio throws <see cref="InvalidDataException"/>; both messages name the path.
    /// </summary>
    public static AudioClip Load(string filePath, string? name = null)
    {
        var (format, info) = AudioFileReader.Read(filePath);
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(filePath), filePath, format, info);
    }

    /// <summary>Like <see cref="Load"/>, but reports the failure instead of throwing.</summary>
    public static bool TryLoad(string filePath, out AudioClip? clip, out string? error)
    {
        try
        {
            clip = Load(filePath);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            clip = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>A clip with no sound data: it plays silently on every device but lasts its length, for timing and tests.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip(name, null, AudioClipFormat.None, new AudioClipInfo(lengthSamples, channels, frequency));
    }

    internal void Bind(int deviceSerial, AudioClipHandle handle)
    {
        BoundDeviceSerial = deviceSerial;
        BoundHandle = handle;
    }

    public override string ToString() => Name;
}

/// <summary>The encoding a clip's file holds.</summary>
public enum AudioClipFormat
{
    /// <summary>Made in code; no file.</summary>
    None,
    Wav,
    Ogg,
    Qoa,
}
