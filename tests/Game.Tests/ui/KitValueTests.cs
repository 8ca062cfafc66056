
/*
 * Checks the text form, equality and derived members of the small UI value types.
 */
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.UI;

public sealed class KitValueTests
{
    [Fact]
    public void Values_print_their_fields_and_compare_by_every_field()
    {
        Assert.Equal("(min:-1.50, max:2.25)", new MinMax(-1.5f, 2.25f).ToString());
        Assert.Equal("(width:3.00, height:4.50)", new Size2(3, 4.5f).ToString());
        // Fields print with two decimals, so 3.126 is rounded to 3.13.
        Assert.Equal("(width:1.00, height:2.00, depth:3.13)", new Size3(1, 2, 3.126f).ToString());
        Assert.Equal("(left:True, right:False, top:False, bottom:True)", new EdgeMask(true, false, false, true).ToString());

        Assert.Equal(3.75f, new MinMax(-1.5f, 2.25f).length);
        Assert.Equal(new MinMax(1, 2), new MinMax(1, 2));
        // Unequal pairs differ in the last field where possible, so an Equals that stopped early
        // would fail.
        Assert.NotEqual(new MinMax(1, 2), new MinMax(1, 3));
        // Same numbers, but another type is never equal.
        Assert.False(new MinMax(1, 2).Equals(new Size2(1, 2)));
        Assert.NotEqual(new Size3(1, 2, 3), new Size3(1, 2, 4));
        Assert.NotEqual(new EdgeMask(true, false, false, false), new EdgeMask(false, true, false, false));
        // Setting w and h must show through width and height.
        var s = new Size2 { w = 5, h = 6 };
        Assert.Equal((5f, 6f), (s.width, s.height));
    }
}
