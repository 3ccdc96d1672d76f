/*
 * Checks the engine's Sha256 in two ways: against fixed digests, and against the platform's SHA256
 * on seeded random data, so a failing length fails again with the same bytes.
 */
using System.Security.Cryptography;
using System.Text;
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

public class Sha256Tests
{
    /// <summary>
    /// The third text is 56 bytes: with the marker byte and the 8-byte length it needs 65, so it is
    /// hashed as two blocks.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_answers(string text, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void Every_length_around_the_block_and_padding_edges_matches_the_platform()
    {
        // 55, 56 and 64 bytes are where the padding takes a second block; saves run to a few kilobytes.
        var random = new Random(20261224);
        var lengths = Enumerable.Range(0, 300).Concat([1000, 4095, 4096, 4097, 65_536, 1_000_003]);
        foreach (int length in lengths)
        {
            var data = new byte[length];
            random.NextBytes(data);
            // The names differ only in case: SHA256 is the platform's, Sha256 the engine's.
            Assert.True(SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"{length} bytes");
        }
    }
}
