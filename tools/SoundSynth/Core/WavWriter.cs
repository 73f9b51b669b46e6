using System.Buffers.Binary;

namespace Plinkora.Tools.SoundSynth.Core;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files, the one format every audio backend we target reads.</summary>
public static class WavWriter
{
    private const short BitsPerSample = 16;
    private const short Channels = 1;

    public static byte[] Encode(AudioBuffer buffer)
    {
        var dataBytes = buffer.Length * sizeof(short);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();

        WriteTag(span[0..], "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        WriteTag(span[8..], "WAVE");
        WriteTag(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], buffer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], buffer.SampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        WriteTag(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var data = span[44..];
        for (var i = 0; i < buffer.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], Quantize(buffer.Samples[i]));
        }

        return bytes;
    }

    public static void Write(string path, AudioBuffer buffer)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        File.WriteAllBytes(path, Encode(buffer));
    }

    // Plain rounding rather than dither: the output must be byte-identical run to run, and faded edges must land on an
    // exact zero so effects start and stop in true silence.
    private static short Quantize(float sample)
    {
        var clamped = Math.Clamp(sample, -1f, 1f);
        return (short)Math.Round(clamped * short.MaxValue, MidpointRounding.AwayFromZero);
    }

    private static void WriteTag(Span<byte> target, string tag)
    {
        for (var i = 0; i < 4; i++)
        {
            target[i] = (byte)tag[i];
        }
    }
}
