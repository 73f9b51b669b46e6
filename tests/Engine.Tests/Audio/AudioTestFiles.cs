/*
 * Builds the smallest audio files the loading code will accept, field by field, inside a temporary
 * folder that serves as the resource loader's content root. The format writers assemble their
 * bytes in memory and hand them to one shared method, which creates folders as needed and returns
 * the full path. Creating an instance changes the content root and disposing it puts the earlier
 * one back, so it must be disposed by its owner.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>A temporary content folder for audio files; points the resource loader at it while alive.</summary>
public sealed class AudioTestFiles : IDisposable
{
    private readonly string m_PreviousRoot;

    public AudioTestFiles()
    {
        // The random part keeps test classes that run side by side out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "plinkora-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Audio", "SE"));
        m_PreviousRoot = Resources.ContentRoot;
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a PCM WAV; an extra odd-sized chunk before the data checks that the reader walks chunks properly.</summary>
    public string WriteWav(string relative, int frames, int channels = 1, int rate = 8000, int bits = 16, bool extraChunk = false)
    {
        // Bytes per frame over all channels: stereo at 16 bits gives 2 * 16 / 8 = 4.
        var blockAlign = channels * bits / 8;
        var data = new byte[frames * blockAlign];
        using var ms = new MemoryStream();
        // The inner scope flushes the writer before the bytes are taken, and leaveOpen keeps the
        // stream usable after it.
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Placeholder for the RIFF size, which is filled in below once the total length is
            // known. That size leaves out the first 8 bytes.
            w.Write(0u);
            w.Write("WAVEfmt "u8);
            w.Write(16u);
            w.Write((ushort)1);
            w.Write((ushort)channels);
            w.Write((uint)rate);
            w.Write((uint)(rate * blockAlign));
            w.Write((ushort)blockAlign);
            w.Write((ushort)bits);
            if (extraChunk)
            {
                w.Write("LIST"u8);
                // The declared size is 5 but 6 bytes follow: RIFF pads odd chunks to an even
                // length without counting the pad. A reader that ignores this looks for the data
                // chunk one byte too early.
                w.Write(5u);
                w.Write("INFOx\0"u8);
            }

            w.Write("data"u8);
            w.Write((uint)data.Length);
            w.Write(data);
        }

        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return Write(relative, bytes);
    }

    /// <summary>A two-page Ogg Vorbis skeleton: the identification header, then a last page whose granule is the length.</summary>
    public string WriteOgg(string relative, long frames, int channels, int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        using var ms = new MemoryStream();
        WriteOggPage(ms, 0, id);
        // The body is only filler; the page matters for its granule position, which holds the
        // frame count.
        WriteOggPage(ms, frames, new byte[100]);
        return Write(relative, ms.ToArray());
    }

    public string WriteQoa(string relative, uint frames, int channels, int rate)
    {
        // An 8-byte file header with the frame count, then the start of the first frame, which
        // holds the channels and a 24-bit big-endian rate. 44100 is written as 00 AC 44.
        var bytes = new byte[16 + 8];
        "qoaf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), frames);
        bytes[8] = (byte)channels;
        bytes[9] = (byte)(rate >> 16);
        bytes[10] = (byte)(rate >> 8);
        bytes[11] = (byte)rate;
        return Write(relative, bytes);
    }

    public string Write(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The header is 27 fixed bytes plus a single segment length. The body must therefore stay
    /// under 255 bytes, since a length of 255 means that the packet continues in another segment.
    /// </summary>
    private static void WriteOggPage(Stream s, long granule, byte[] body)
    {
        var header = new byte[27 + 1];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)body.Length;
        s.Write(header);
        s.Write(body);
    }

    public void Dispose()
    {
        // Restored before the delete, so the loader is not left pointing at a folder that is gone.
        Resources.ContentRoot = m_PreviousRoot;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
