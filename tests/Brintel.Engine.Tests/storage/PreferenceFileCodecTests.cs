/*
 * Pins down the text format that PreferenceFileCodec writes and how strictly it reads it back.
 * Encode turns a copy of the entries into a header, one sorted line per entry and a closing
 * checksum line, and TryDecode fills a PreferenceValues or returns false with a problem. The tests
 * attack the two defences separately: damaged bytes that the checksum must catch, and well sealed
 * bodies that the parser itself must refuse.
 */
using System.Security.Cryptography;
using System.Text;
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

public class PreferenceFileCodecTests
{
    /// <summary>
    /// A valid file with both types, an escaped newline, a key outside ASCII and a NaN, so that the
    /// damage tests reach different kinds of bytes.
    /// </summary>
    private static byte[] SampleFile()
    {
        var values = new PreferenceValues();
        values.SetInt("taps", 42);
        values.SetFloat("music volume", 0.75f);
        values.SetInt("key with = and\nnewline", -7);
        values.SetFloat("é", float.NaN);
        return PreferenceFileCodec.Encode(values.CopyEntries());
    }

    [Fact]
    public void Writes_sorted_readable_lines_sealed_by_a_checksum()
    {
        var values = new PreferenceValues();
        values.SetInt("taps", 42);
        values.SetFloat("music volume", 1.5f);
        values.SetFloat("a\\b\n", -0f);

        string text = Encoding.UTF8.GetString(PreferenceFileCodec.Encode(values.CopyEntries()));

        // The entries were added as taps, music volume, a\b and come out sorted by key. A float
        // line holds the bits in hex and then the decimal, so -0 is 80000000 and 1.5 is 3FC00000.
        // Backslash and newline are escaped, which keeps an entry on one line.
        string body = "brintel-prefs 1\n" +
                      "f 80000000 -0 a\\\\b\\n\n" +
                      "f 3FC00000 1.5 music volume\n" +
                      "i 42 taps\n";
        // The hash covers the header and the entries with their last newline, but not the seal
        // line itself.
        string seal = "sha256 " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";
        Assert.Equal(body + seal, text);
    }

    [Fact]
    public void Any_single_bit_flip_or_truncation_is_detected()
    {
        byte[] good = SampleFile();
        Assert.True(PreferenceFileCodec.TryDecode(good, new PreferenceValues(), out _));

        // The loop also runs over the seal. Flipping bit 5 of a hex digit turns 'a' into 'A', the
        // same number, and that must be refused too, so the digits have to match in case.
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] damaged = (byte[])good.Clone();
                damaged[i] ^= (byte)(1 << bit);
                Assert.False(PreferenceFileCodec.TryDecode(damaged, new PreferenceValues(), out _), $"flip of bit {bit} at byte {i} went unnoticed");
            }
        }
        for (int length = 0; length < good.Length; length++)
            Assert.False(PreferenceFileCodec.TryDecode(good.AsSpan(0, length), new PreferenceValues(), out _), $"truncation to {length} bytes went unnoticed");
    }

    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", [] },
        { "newline only", "\n"u8.ToArray() },
        { "random bytes", new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300) },
        { "zeros", new byte[4096] },
        { "trailing data", [.. SampleFile(), .. "i 1 extra\n"u8.ToArray()] },
        { "file twice", [.. SampleFile(), .. SampleFile()] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Rejects_garbage_and_leaves_nothing_behind(string name, byte[] data)
    {
        // The stale entry shows that a failed decode also removes what the target held before, so
        // a caller cannot mistake old values for loaded ones.
        var into = new PreferenceValues();
        into.SetInt("stale", 1);
        Assert.False(PreferenceFileCodec.TryDecode(data, into, out string problem), name);
        Assert.NotEmpty(problem);
        Assert.Equal(0, into.Count);
    }

    // Bodies with a correct checksum that this version must still refuse.
    [Theory]
    [InlineData("brintel-prefs 2\ni 1 a\n")]
    [InlineData("i 1 a\n")]
    [InlineData("brintel-prefs 1\ni 1 a\ni 2 a\n")]        // duplicate key
    [InlineData("brintel-prefs 1\nx 1 a\n")]               // unknown type
    [InlineData("brintel-prefs 1\ni 99999999999 a\n")]     // int out of range
    [InlineData("brintel-prefs 1\ni 12\n")]                // no key field
    [InlineData("brintel-prefs 1\nf 3F80000 1 a\n")]       // seven hex digits
    [InlineData("brintel-prefs 1\nf 3F800000 a\n")]        // no decimal field
    [InlineData("brintel-prefs 1\ni 1 bad\\q\n")]          // unknown escape
    [InlineData("brintel-prefs 1\ni 1 bad\\u12\n")]        // short \u escape
    [InlineData("brintel-prefs 1\ni 1 ends in \\\n")]      // dangling backslash
    [InlineData("brintel-prefs 1\n\n")]                    // blank line
    public void Rejects_well_sealed_but_malformed_bodies(string body)
    {
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        // The seal is computed from the malformed body, so the checksum matches and the refusal
        // has to come from reading the header or the lines.
        byte[] file = [.. bodyBytes, .. Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(SHA256.HashData(bodyBytes)) + "\n")];
        Assert.False(PreferenceFileCodec.TryDecode(file, new PreferenceValues(), out _));
    }
}
