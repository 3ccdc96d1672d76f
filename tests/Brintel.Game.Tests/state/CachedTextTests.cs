/*
 * Checks that a caption built from fixed text around a value follows that value and the current
 * culture, and that asking again for an equal value returns the very same string object.
 */
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.State;

public class CachedTextTests
{
    [Fact]
    public void A_caption_follows_every_change_of_its_value_and_of_the_culture()
    {
        var text = new CachedText("$ ", " DOGE");
        using (new CultureScope("en-US"))
        {
            // 0 and -0 write differently, so a cache keyed on float equality would show the wrong one.
            Assert.Equal("$ 0 DOGE", text.Of(0f));
            Assert.Equal("$ -0 DOGE", text.Of(-0f));
            Assert.Equal("$ 1.5 DOGE", text.Of(1.5f));
            Assert.Equal("$ NaN DOGE", text.Of(float.NaN));
            // NaN is not equal to itself under ==, so the repeat checks that the text stays right
            // when such a comparison fails.
            Assert.Equal("$ NaN DOGE", text.Of(float.NaN));
        }
        // The instance outlives the first scope, so the comma shows that the culture is read at
        // the call.
        using (new CultureScope("de-DE"))
            Assert.Equal("$ 1,5 DOGE", text.Of(1.5f));
    }

    [Fact]
    public void The_same_value_gives_the_same_string_without_making_a_new_one()
    {
        using var _ = new CultureScope("en-US");
        var ints = new CachedText("Payment Pending: $ ");
        var first = ints.Of(25);
        // Assert.Same compares references, so an equal string built anew would fail.
        Assert.Same(first, ints.Of(25));
        Assert.Equal("Payment Pending: $ 26", ints.Of(26));

        var ids = new CachedText("UID: ");
        string id = "abc123";
        var shown = ids.Of(id);
        Assert.Equal("UID: abc123", shown);
        Assert.Same(shown, ids.Of(id));
        Assert.Equal("UID: xyz", ids.Of("xyz"));
    }
}
