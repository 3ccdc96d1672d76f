using Brintel.Driver;
using Brintel.Engine.Storage;

namespace Brintel.Tests.Driver;

/// <summary>Keys of any text: a script names each one unambiguously, as a JSON string where a bare word would not do.</summary>
[Collection(DriverProcessState.Name)]
public class QuotedWordTests
{
    /// <summary>Keys a store may hold that no bare word spells, or that a bare word would spell in a way easy to misread.</summary>
    internal static readonly string[] Keys =
    [
        "with space", "a=>b", " => ", "=>", "a=", ">b", "say \"hi\"", "\"quoted", "back\\slash", "tab\tnew\nline\rend",
        "", "ends with space ", "nbsp\u00a0", "line\u2028sep", "nel\u0085", "lone \ud800", "naïve ключ 😀", "#hash", "int",
    ];

    [Fact]
    public void Any_key_written_as_the_driver_spells_it_is_set_expected_and_kept_across_a_restart()
    {
        using var data = new ScratchFolder();
        var words = Keys.Select(ScriptLine.Word).ToArray();
        var script = new List<string>();
        for (int i = 0; i < words.Length; i++) script.Add($"pref set {words[i]} int {i + 1}");
        for (int i = 0; i < words.Length; i++) script.Add($"expect pref get {words[i]} int => {i + 1}");
        script.Add("restart");
        for (int i = 0; i < words.Length; i++) script.Add($"expect pref get {words[i]} int => {i + 1}");
        script.Add($"pref get {words[1]} int");

        var run = DriverRun.Of(string.Join("\n", script), data.Path);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("pref get \"a=>b\" int => 2\n", run.Output);
        using var store = FilePreferenceStore.Open(data.Path);
        Assert.Equal(Keys.Order(StringComparer.Ordinal), store.Entries().Where(e => e.Value.IsInt).Select(e => e.Key).Order(StringComparer.Ordinal));
        Assert.All(Keys, key => Assert.Equal(Array.IndexOf(Keys, key) + 1, store.GetInt(key)));
    }

    [Theory]
    [InlineData("balbit", "balbit")]
    [InlineData("daily.lastClaimDay", "daily.lastClaimDay")]
    [InlineData("C/z@Label", "C/z@Label")]
    [InlineData("naïve", "naïve")]
    [InlineData("a=>b", "\"a=>b\"")]
    [InlineData("Panel (1)", "\"Panel (1)\"")]
    [InlineData("\"x", "\"\\\"x\"")]
    public void A_plain_word_stays_as_it_is_and_any_other_is_a_JSON_string(string word, string written) =>
        Assert.Equal(written, ScriptLine.Word(word));

    // The query of an expect line ends at the first arrow outside a JSON string that opens a word; lines that
    // hold no such string split where they always did.
    [Theory]
    [InlineData("pref get \"a=>b\" int => 1", "pref get \"a=>b\" int")]
    [InlineData("pref get \"a=>b\"=> 1", "pref get \"a=>b\"")]
    [InlineData("label caption => \"x => y\"", "label caption")]
    [InlineData("label \"Panel (1)\" => \"x\"", "label \"Panel (1)\"")]
    [InlineData("pref get a\"=>b\" => 1", "pref get a\"")]
    [InlineData("pref get \"open => 1", "pref get \"open")]
    [InlineData("quits", null)]
    public void The_arrow_of_an_expect_line_is_the_first_outside_a_quoted_word(string arguments, string? query)
    {
        int arrow = ScriptLine.Arrow(arguments);
        Assert.Equal(query, arrow < 0 ? null : arguments[..arrow].TrimEnd());
    }
}
