/*
 * Exercises the path from bytes on disk to an audio clip: small WAV, Ogg and QOA files are
 * generated, loaded directly or through the resource loader, and compared with the numbers that
 * went into them. Bad input is expected to throw from the direct load, but to give null and a
 * logged error through the resource loader. The file helper points the loader at its own temporary
 * folder, and a memory log sink registered for each test captures the messages that the later
 * tests search.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    private readonly AudioTestFiles m_Files = new();
    private readonly MemoryLogSink m_Log = new();

    /// <summary>
    /// The field initializers have already run, so the temporary content folder is in place here.
    /// Console output is switched off because several tests provoke errors on purpose; the sink
    /// still records them.
    /// </summary>
    public AudioClipLoadingTests()
    {
        Debug.ConsoleEnabled = false;
        Debug.AddSink(m_Log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(m_Log);
        Debug.ConsoleEnabled = true;
        m_Files.Dispose();
    }

    [Theory]
    [InlineData(1, 16, 8000, 4000, false)]
    [InlineData(2, 16, 44100, 22050, false)]
    [InlineData(1, 8, 11025, 11025, true)]
    [InlineData(2, 8, 22050, 1234, true)]
    public void Wav_header_gives_shape_and_length(int channels, int bits, int rate, int frames, bool extraChunk)
    {
        // The odd-sized extra chunk sits between the format and the data, so the 8-bit cases only
        // get the right frame count if the reader steps over it. For the first case the length is
        // 4000 / 8000 = 0.5 s.
        var path = m_Files.WriteWav("Audio/SE/shape.wav", frames, channels, rate, bits, extraChunk);

        var clip = AudioClip.Load(path);

        Assert.Equal(AudioClipFormat.Wav, clip.Format);
        Assert.Equal("shape", clip.Name);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames / (double)rate, clip.Length, 5);
    }

    [Fact]
    public void Ogg_and_qoa_lengths_come_from_their_headers()
    {
        var ogg = AudioClip.Load(m_Files.WriteOgg("Audio/BGM/tune.ogg", 96000, 2, 48000));
        var qoa = AudioClip.Load(m_Files.WriteQoa("Audio/BGM/tune.qoa", 66150, 1, 44100));

        // Lengths are frames over rate: 96000 / 48000 = 2 s and 66150 / 44100 = 1.5 s. Neither
        // file holds real sound, so these numbers can only come from header fields.
        Assert.Equal((AudioClipFormat.Ogg, 96000, 2, 48000), (ogg.Format, ogg.Samples, ogg.Channels, ogg.Frequency));
        Assert.Equal(2f, ogg.Length, 4);
        Assert.Equal((AudioClipFormat.Qoa, 66150, 1, 44100), (qoa.Format, qoa.Samples, qoa.Channels, qoa.Frequency));
        Assert.Equal(1.5f, qoa.Length, 4);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // 36 bytes are 12 for the RIFF header, 8 for the format chunk's header and 16 for its
        // body, so the file stops exactly where a data chunk would begin.
        var noData = new byte[36];
        "RIFF"u8.CopyTo(noData);
        "WAVEfmt "u8.CopyTo(noData.AsSpan(8));
        noData[16] = 16;
        noData[20] = 1; // PCM
        noData[22] = 1; // mono
        noData[24] = 0x40; // 8000 Hz
        noData[25] = 0x1F;
        noData[32] = 2; // block align
        noData[34] = 16; // bits
        var mp3InWav = (byte[])noData.Clone();
        // Only the format tag differs from the array above. This file lacks a data chunk too, so
        // the expected reason also requires the unsupported format to be reported ahead of the
        // missing data.
        mp3InWav[20] = 0x55;
        var riffAvi = new byte[16];
        "RIFF"u8.CopyTo(riffAvi);
        "AVI "u8.CopyTo(riffAvi.AsSpan(8));
        var opus = new byte[64];
        "OggS"u8.CopyTo(opus);
        // One segment of 19 bytes, which makes the page body start at byte 28, where the codec's
        // name is written. The container is valid Ogg, so the rejection has to come from looking
        // inside the page.
        opus[26] = 1;
        opus[27] = 19;
        "OpusHead"u8.CopyTo(opus.AsSpan(28));
        return new TheoryData<string, byte[], string>
        {
            { "text.wav", "hello, I am not a sound"u8.ToArray(), "no WAV, Ogg Vorbis or QOA header" },
            { "empty.wav", [], "too short" },
            { "avi.wav", riffAvi, "not WAVE" },
            { "nodata.wav", noData, "without a data chunk" },
            { "mp3.wav", mp3InWav, "cannot be played" },
            { "opus.ogg", opus, "not Vorbis" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Not_audio_fails_with_the_path_and_the_reason(string file, byte[] bytes, string reason)
    {
        var path = m_Files.Write("Audio/SE/" + file, bytes);

        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));

        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resources_find_a_clip_by_path_without_extension()
    {
        // 800 frames at the helper's default rate of 8000 give the 0.1 s expected below.
        m_Files.WriteWav("Audio/SE/se_7001.wav", 800);

        var clip = Resources.Load<AudioClip>("Audio/SE/se_7001");

        Assert.NotNull(clip);
        Assert.Equal("se_7001", clip.Name);
        Assert.Equal(0.1f, clip.Length, 5);
    }

    [Fact]
    public void Missing_or_not_audio_resource_is_logged_with_its_path_and_gives_null()
    {
        // This file exists under a playable extension but holds text, so the lookup succeeds and
        // the parsing fails. Its error must carry the full disk path, while the missing one can
        // only be named by its resource path.
        var badPath = m_Files.Write("Audio/SE/se_7002.wav", "plain text"u8.ToArray());

        var missing = Resources.Load<AudioClip>("Audio/SE/se_7999");
        var notAudio = Resources.Load<AudioClip>("Audio/SE/se_7002");

        Assert.Null(missing);
        Assert.Null(notAudio);
        Assert.True(m_Log.Contains(LogSeverity.Error, "Audio/SE/se_7999"));
        Assert.True(m_Log.Contains(LogSeverity.Error, badPath));
    }

    [Fact]
    public void Playing_without_a_clip_logs_and_the_loop_runs_on()
    {
        using var host = new HeadlessHost();
        // The load gives null because no such file was written, so the source starts life without
        // a clip.
        var source = new GameObject("speaker").AddComponent<AudioSource>(s => s.Clip = Resources.Load<AudioClip>("Audio/SE/se_7998"));

        source.Play();
        host.Step(3);

        Assert.False(source.IsPlaying);
        Assert.True(m_Log.Contains(LogSeverity.Warning, "'speaker' has no clip"));
        Assert.Equal(3, Time.FrameCount);
    }
}
