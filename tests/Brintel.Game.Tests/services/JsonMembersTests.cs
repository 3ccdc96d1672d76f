/*
 * Compares JsonMembers.Read with System.Text.Json over a table of texts. Library works out the
 * expected answer for each text, and the theory checks that the reader gives the same one. There
 * are three outcomes: a FormatException for what is not JSON, null for JSON whose root is not an
 * object, and otherwise a dictionary in which a value that is not a string is stored as null.
 * Malformed bytes, which a C# string cannot carry through the encoder, have a theory of their own.
 */
using System.Text;
using System.Text.Json;
using Brintel.Game.Services;

namespace Brintel.Game.Tests.Services;

/// <summary>The user file's JSON reader, held to the JSON library's reading of the same texts.</summary>
public class JsonMembersTests
{
    /// <summary>
    /// The bracket rows at the end probe the nesting limit, which is 64 levels by default in the
    /// library. The object counts as a level itself, so 63 arrays inside it reach the limit and 64
    /// pass it.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        // Objects as the game writes them, and as a person or another program might.
        "{\"userId\":\"abc\",\"displayName\":\"\"}",
        " \t\r\n{ \"userId\" : \"abc\" , \"displayName\" : \"Ann\" } \n",
        "{}",
        "{\"a\":1,\"b\":-0.5e+10,\"c\":true,\"d\":false,\"e\":null,\"f\":[],\"g\":{},\"h\":[1,[2,{\"i\":\"j\"}]]}",
        "{\"userId\":\"first\",\"userId\":\"last\"}",
        "{\"userId\":\"text\",\"userId\":7}",
        "{\"esc\":\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u0041\\u00e9\\u20AC\\ud83d\\ude00\"}",
        "{\"raw\":\"é€😀\",\"nul\":\"\\u0000\"}",
        "{\"n\":0,\"m\":-0,\"o\":10.25,\"p\":1E5,\"q\":2e-3}",
        // JSON, but not an object.
        "[\"abc\"]", "\"abc\"", "42", "null", "true",
        // Not JSON.
        "", " ", "not json at all", "{", "}", "{\"userId\":\"abc\"", "{\"userId\" \"abc\"}", "{\"userId\":}", "{userId:\"abc\"}",
        "{\"a\":1,}", "[1,]", "[1 2]", "{\"a\":1} {}", "{\"a\":1}x", "{\"a\":01}", "{\"a\":1.}", "{\"a\":.5}", "{\"a\":-}",
        "{\"a\":+1}", "{\"a\":1e}", "{\"a\":tru}", "{\"a\":truex}", "{\"a\":nul}", "{\"a\":'x'}", "{\"a\":\"x\ty\"}",
        "{\"a\":\"\\x\"}", "{\"a\":\"\\u12\"}", "{\"a\":\"\\u12G4\"}", "{\"a\":\"abc}", "/* note */{}", "{} // note",
        "{\"userId\":\"\\uD800abc\"}", "{\"userId\":\"\\uDC00\"}", "{\"userId\":\"\\uD800\\u0041\"}",
        "\uFEFF{\"userId\":\"abc\",\"displayName\":\"\"}",
        new string('[', 64) + new string(']', 64),
        new string('[', 65) + new string(']', 65),
        "{\"a\":" + new string('[', 63) + new string(']', 63) + "}",
        "{\"a\":" + new string('[', 64) + new string(']', 64) + "}",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_a_text_as_the_JSON_library_does(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var expected = Library(bytes);
        Dictionary<string, string?>? members;
        try
        {
            members = JsonMembers.Read(bytes);
        }
        catch (FormatException)
        {
            // A refusal is right only if the library refused the text too. The test ends here, as
            // there are no members to compare.
            Assert.True(expected.Invalid, $"read as not JSON: {text}");
            return;
        }
        Assert.False(expected.Invalid, $"read as JSON: {text}");
        // Covers null on both sides for a root that is not an object. Dictionaries are compared by
        // content, not by order.
        Assert.Equal(expected.Members, members);
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence that the quote cuts short, 0xFF occurs nowhere in UTF-8, and
    /// ED A0 80 would spell a surrogate. The last sits in an array, so a bad string is refused even
    /// where no members would be returned.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xFF, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'[', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)']' })]
    public void A_string_that_is_not_UTF_8_anywhere_is_not_JSON_to_read(byte[] text) =>
        Assert.Throws<FormatException>(() => JsonMembers.Read(text));

    // The library's answer: not JSON (or holding a string that is not text), or the root object's members.
    private static (bool Invalid, Dictionary<string, string?>? Members) Library(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (false, null);
            var members = new Dictionary<string, string?>(StringComparer.Ordinal);
            // Assigning through the indexer lets the last of two equal names win: "userId" given
            // as "text" and then as 7 ends as null. An escaped lone surrogate gets through the
            // parse and throws InvalidOperationException only when the string is fetched here,
            // hence the second exception type below.
            foreach (var member in document.RootElement.EnumerateObject())
                members[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
            return (false, members);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return (true, null);
        }
    }
}
