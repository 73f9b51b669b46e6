/*
 * Supplies the numbers AudioClip.Load builds a clip from. Read opens the file, matches its first
 * four bytes, rewinds and hands the stream to ReadWave, ReadOgg or ReadQoa. Each of those moves
 * the stream's position itself and either returns the shape or throws an exception built by
 * NotAudio. Frame counts too large for an int are clamped to int.MaxValue. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads the shape of an audio file (frames, channels, rate) from its headers, without decoding, so every device,
/// the silent one included, knows how long a clip lasts. The format is told by the file's first bytes, not its name.
/// </summary>
internal static class AudioFileReader
{
    private const int WaveFormatPcm = 1;
    private const int WaveFormatFloat = 3;
    /// <summary>
    /// Under this tag the actual encoding is stored further on, in the chunk's extension at byte
    /// 24.
    /// </summary>
    private const int WaveFormatExtensible = 0xFFFE;

    // An Ogg page is at most 27 + 255 header bytes and 255 * 255 body bytes, so the last page starts within this tail.
    private const int OggTail = 27 + 255 + (255 * 255);

    public static (AudioClipFormat Format, AudioClipInfo Info) Read(string filePath)
    {
        // File.Exists is also false for a directory, so that is reported as not found too.
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException("Audio file not found: \"" + filePath + "\"", filePath);
        }

        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        Span<byte> magic = stackalloc byte[4];
        if (ReadUpTo(stream, magic) < 4)
        {
            throw NotAudio(filePath, "it is too short to hold an audio header");
        }

        // The parsers measure their offsets from the start of the file, magic included.
        stream.Position = 0;
        if (magic.SequenceEqual("RIFF"u8))
        {
            return (AudioClipFormat.Wav, ReadWave(stream, filePath));
        }

        if (magic.SequenceEqual("OggS"u8))
        {
            return (AudioClipFormat.Ogg, ReadOgg(stream, filePath));
        }

        if (magic.SequenceEqual("qoaf"u8))
        {
            return (AudioClipFormat.Qoa, ReadQoa(stream, filePath));
        }

        throw NotAudio(filePath, "no WAV, Ogg Vorbis or QOA header");
    }

    private static AudioClipInfo ReadWave(Stream s, string path)
    {
        Span<byte> head = stackalloc byte[12];
        if (ReadUpTo(s, head) < 12 || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw NotAudio(path, "a RIFF file that is not WAVE");
        }

        // Zero channels and -1 data bytes mean "chunk not seen yet"; both are tested after the
        // loop.
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (ReadUpTo(s, chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // Clearing keeps bytes of an earlier format chunk from showing through a shorter
                // one.
                fmt.Clear();
                // The minimum is taken unsigned before the cast, so a huge declared size becomes
                // 40 rather than a negative length.
                var got = ReadUpTo(s, fmt[..(int)Math.Min(size, (uint)fmt.Length)]);
                if (got < 16)
                {
                    throw NotAudio(path, "a WAV format chunk that is cut short");
                }

                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == WaveFormatExtensible && got >= 26)
                {
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                var supported = (tag == WaveFormatPcm && bits is 8 or 16 or 24 or 32) || (tag == WaveFormatFloat && bits == 32);
                if (!supported)
                {
                    throw NotAudio(path, "a WAV encoding that cannot be played (format " + tag + ", " + bits + " bits); use PCM");
                }

                // Passing this makes blockAlign at least 1, which the division at the end relies
                // on. For 16-bit stereo it must be 2 * 2 = 4.
                if (channels is < 1 or > 8 || rate <= 0 || blockAlign != channels * (bits / 8))
                {
                    throw NotAudio(path, "a WAV format chunk with impossible values");
                }
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Streaming writers leave the size at 0 or all ones; the bytes actually present are what plays.
                var remaining = s.Length - body;
                dataBytes = size == 0 || size > remaining ? remaining : size;
                // With the format known, nothing further is needed. If the data came first, its
                // length is kept and the walk goes on to find the format.
                if (channels > 0)
                {
                    break;
                }
            }

            // Chunks are padded to an even length.
            s.Position = body + size + (size & 1);
        }

        if (channels == 0)
        {
            throw NotAudio(path, "a WAV file without a format chunk");
        }

        if (dataBytes < 0)
        {
            throw NotAudio(path, "a WAV file without a data chunk");
        }

        // One block holds one sample for every channel: 176400 bytes at 4 per block give 44100
        // frames. An incomplete last block is dropped by the division.
        return new AudioClipInfo((int)Math.Min(dataBytes / blockAlign, int.MaxValue), channels, rate);
    }

    private static AudioClipInfo ReadOgg(Stream s, string path)
    {
        // Room for the fixed page header, the longest segment table and the 30-byte Vorbis
        // identification packet.
        Span<byte> page = stackalloc byte[27 + 255 + 30];
        var got = ReadUpTo(s, page);
        if (got < 28)
        {
            throw NotAudio(path, "an Ogg file that is cut short");
        }

        // Byte 26 counts the one-byte segment entries that follow the fixed header. With one
        // segment the packet starts at 28, and 44 bytes are needed to reach the end of its sample
        // rate.
        var body = 27 + page[26];
        if (got < body + 16)
        {
            throw NotAudio(path, "an Ogg file that is cut short");
        }

        var packet = page[body..];
        if (packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
        {
            throw NotAudio(path, "an Ogg stream that is not Vorbis");
        }

        int channels = packet[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels == 0 || rate <= 0)
        {
            throw NotAudio(path, "a Vorbis header with impossible values");
        }

        var frames = LastOggGranule(s);
        if (frames < 0)
        {
            throw NotAudio(path, "an Ogg file whose last page is missing");
        }

        return new AudioClipInfo((int)Math.Min(frames, int.MaxValue), channels, rate);
    }

    /// <summary>The granule position of the last page that ends a packet: for Vorbis, the total sample frames.</summary>
    private static long LastOggGranule(Stream s)
    {
        var tailLength = (int)Math.Min(s.Length, OggTail);
        var tail = new byte[tailLength];
        s.Position = s.Length - tailLength;
        var got = ReadUpTo(s, tail);
        // Scanning backwards finds the last page first. Starting 27 bytes before the end keeps
        // every header field read below inside the buffer; with fewer bytes the loop does not run.
        for (var i = got - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0)
            {
                continue;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A granule of -1 marks a page on which no packet ends, so the search moves on to an
            // earlier page.
            if (granule >= 0)
            {
                return granule;
            }
        }

        return -1;
    }

    private static AudioClipInfo ReadQoa(Stream s, string path)
    {
        Span<byte> head = stackalloc byte[12];
        if (ReadUpTo(s, head) < 12)
        {
            throw NotAudio(path, "a QOA file that is cut short");
        }

        var frames = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        int channels = head[8];
        // The rate is a 24-bit big-endian number: bytes 0x00, 0xAC, 0x44 give 44100.
        var rate = (head[9] << 16) | (head[10] << 8) | head[11];
        // Zero frames marks a stream of unknown length, which would leave the clip without a
        // duration.
        if (frames == 0)
        {
            throw NotAudio(path, "a streamed QOA file without a length");
        }

        if (channels == 0 || rate == 0)
        {
            throw NotAudio(path, "a QOA header with impossible values");
        }

        return new AudioClipInfo((int)Math.Min(frames, int.MaxValue), channels, rate);
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for before the end, so it is repeated until
    /// the buffer is full. A result below the buffer's length therefore means the file ended.
    /// </summary>
    private static int ReadUpTo(Stream s, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = s.Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    /// <summary>
    /// Returned, not thrown, so that each caller's own throw ends its path for the compiler.
    /// AudioClip.TryLoad passes this message on as its error text.
    /// </summary>
    private static InvalidDataException NotAudio(string path, string why) =>
        new("\"" + path + "\" is not a playable audio file: " + why);
}
