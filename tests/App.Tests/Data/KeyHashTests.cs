/*
 * Holds KeyHash to the platform's SHA-1, both for raw bytes and for names turned into hex.
 */
using System.Security.Cryptography;
using System.Text;

namespace App.Tests.Data;

public sealed class KeyHashTests
{
    // Lengths around the padding edges: the length field fits after 55 bytes of a block and spills over from 56.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    public void The_digest_equals_the_platform_sha1(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(data);
        var digest = new byte[20];

        KeyHash.Compute(data, digest);

        Assert.Equal(SHA1.HashData(data), digest);
    }

    /// <summary>
    /// The Japanese name is two chars but six UTF-8 bytes, so hashing chars instead of encoded
    /// bytes would show.
    /// </summary>
    [Theory]
    [InlineData("user-data-key")]
    [InlineData("edit-stage-data-key")]
    [InlineData("キー")]
    [InlineData("")]
    public void A_name_is_hashed_as_its_utf8_bytes_in_upper_case_hex(string key)
    {
        Assert.Equal(Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(key))), KeyHash.HexOf(key));
    }
}
