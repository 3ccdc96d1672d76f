/*
 * Pins the names that belong to each stored card code, and checks that a float which is not
 * exactly a known code gives null.
 */
using Brintel.Game.State;

namespace Brintel.Game.Tests.State;

public class CardKindTests
{
    // The count keys are what players' saves hold, and the offers are what scenarios tap.
    [Theory]
    [InlineData(1.1f, "gtx1060", "miner1", "Select1card")]
    [InlineData(1.2f, "gtx1080", "miner2", "Select2card")]
    [InlineData(1.3f, "asic", "miner3", "Select3card")]
    [InlineData(1.4f, "new card", "miner4", "Select4card")]
    public void A_stored_code_names_its_kind(float stored, string template, string countKey, string offer)
    {
        var kind = CardKind.Of(stored);
        // An unknown code would give null and fail here as a plain mismatch, before kind! is
        // dereferenced below.
        Assert.Equal(template, kind?.TemplateName);
        Assert.Equal((template + "(Clone)", countKey, offer), (kind!.InstanceName, kind.CountKey, kind.OfferObject));
    }

    [Fact]
    public void Only_the_exact_float_of_a_code_is_a_card()
    {
        // One more in the bits is the next float up, about 1.10000014, which still prints as 1.1
        // at seven digits.
        float above = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1.1f) + 1);
        Assert.Equal("1.1", above.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(CardKind.Of(above));
        Assert.Null(CardKind.Of(0f));
        Assert.Null(CardKind.Of(0.5f));
        Assert.Null(CardKind.Of(2f));
    }
}
