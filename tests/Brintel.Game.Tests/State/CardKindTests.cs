/*
 * Checks that CardKind.Of turns the stored floats 1.1 to 1.4 into a kind with its template and
 * instance names, and gives null for the other values tried.
 */
using Brintel.Game.State;

namespace Brintel.Game.Tests.State;

public class CardKindTests
{
    [Theory]
    [InlineData(1.1f, "gtx1060")]
    [InlineData(1.2f, "gtx1080")]
    [InlineData(1.3f, "asic")]
    [InlineData(1.4f, "new card")]
    public void A_stored_code_names_its_kind(float stored, string template)
    {
        Assert.Equal(template, CardKind.Of(stored)?.TemplateName);
        Assert.Equal(template + "(Clone)", CardKind.Of(stored)!.InstanceName);
    }

    [Fact]
    public void Only_the_exact_float_of_a_code_is_a_card()
    {
        // Adding 1 to the bits gives the next float up, which still prints as 1.1 at seven digits.
        float above = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1.1f) + 1);
        Assert.Equal("1.1", above.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(CardKind.Of(above));
        Assert.Null(CardKind.Of(0f));
        Assert.Null(CardKind.Of(0.5f));
        Assert.Null(CardKind.Of(2f));
    }
}
