using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace App.Data;

/// <summary>
/// The SHA-1 that names the save files, in managed code. The platform's digest loads the system's crypto library on
/// first use, which costs the start-up far more than hashing two short names; nothing here is secret, the digest only
/// has to equal the one that named the players' existing files.
/// </summary>
internal static class KeyHash
{
    /// <summary>The 40 upper-case hexadecimal digits of the SHA-1 of the text's UTF-8 bytes.</summary>
    public static string HexOf(string text)
    {
        Span<byte> digest = stackalloc byte[20];
        Compute(Encoding.UTF8.GetBytes(text), digest);
        return Convert.ToHexString(digest);
    }

    /// <summary>Writes the 20-byte SHA-1 of <paramref name="data"/> into <paramref name="digest"/>.</summary>
    public static void Compute(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        Span<uint> h = [0x67452301u, 0xEFCDAB89u, 0x98BADCFEu, 0x10325476u, 0xC3D2E1F0u];
        Span<uint> w = stackalloc uint[80];
        Span<byte> tail = stackalloc byte[128];

        var whole = data.Length / 64 * 64;
        for (var offset = 0; offset < whole; offset += 64)
        {
            Block(data.Slice(offset, 64), h, w);
        }

        // The rest, the 0x80 mark and the length in bits fill one or two last blocks.
        var rest = data.Length - whole;
        data[whole..].CopyTo(tail);
        tail[rest] = 0x80;
        var tailLength = rest < 56 ? 64 : 128;
        tail.Slice(rest + 1, tailLength - rest - 1).Clear();
        BinaryPrimitives.WriteUInt64BigEndian(tail.Slice(tailLength - 8, 8), (ulong)data.Length * 8);
        for (var offset = 0; offset < tailLength; offset += 64)
        {
            Block(tail.Slice(offset, 64), h, w);
        }

        for (var i = 0; i < 5; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(digest.Slice(i * 4, 4), h[i]);
        }
    }

    private static void Block(ReadOnlySpan<byte> block, Span<uint> h, Span<uint> w)
    {
        for (var i = 0; i < 16; i++)
        {
            w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(i * 4, 4));
        }

        for (var i = 16; i < 80; i++)
        {
            w[i] = BitOperations.RotateLeft(w[i - 3] ^ w[i - 8] ^ w[i - 14] ^ w[i - 16], 1);
        }

        uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4];
        for (var i = 0; i < 80; i++)
        {
            uint f, k;
            if (i < 20)
            {
                f = (b & c) | (~b & d);
                k = 0x5A827999u;
            }
            else if (i < 40)
            {
                f = b ^ c ^ d;
                k = 0x6ED9EBA1u;
            }
            else if (i < 60)
            {
                f = (b & c) | (b & d) | (c & d);
                k = 0x8F1BBCDCu;
            }
            else
            {
                f = b ^ c ^ d;
                k = 0xCA62C1D6u;
            }

            var t = BitOperations.RotateLeft(a, 5) + f + e + k + w[i];
            e = d;
            d = c;
            c = BitOperations.RotateLeft(b, 30);
            b = a;
            a = t;
        }

        h[0] += a;
        h[1] += b;
        h[2] += c;
        h[3] += d;
        h[4] += e;
    }
}
