/*
 * Checks how numbers become display text: floats are cut to two decimals and follow the current
 * culture, integers do not. Tests set the culture themselves, and CoreTest restores it afterwards.
 */
using System.Globalization;
using Tazzle.Core;

namespace Tazzle.Game.Tests.Core;

public sealed class TextUtilTests : CoreTest
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2.5f, "2.5")]
    [InlineData(2.499f, "2.5")]
    [InlineData(0.001f, "0")]
    [InlineData(-0.001f, "0")]
    [InlineData(-2.499f, "-2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234.567f, "1234.57")]
    [InlineData(10f, "10")]
    public void Float_HasAtMostTwoDecimals(float number, string expected)
    {
        // Fixes the decimal point, since the expected texts would fail on a machine that uses a
        // comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        Assert.Equal(expected, TextUtil.ToString(number));
        Assert.Equal(expected + " USD", TextUtil.ToString(number, " USD"));
        Assert.Equal("$" + expected, TextUtil.ToString("$", number));
    }

    [Fact]
    public void NegativeZero_IsShownAsZero()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        // Modern .NET formats negative zero as "-0", so the sign has to be removed explicitly. The
        // -0.001 case above reaches the same result by rounding.
        Assert.Equal("0", TextUtil.ToString(-0f));
    }

    [Fact]
    public void Float_UsesTheDeviceSeparator_IntegersStayInvariant()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");

        Assert.Equal("2,5", TextUtil.ToString(2.5f));
        Assert.Equal("-1234567", TextUtil.ToString(-1234567));
        Assert.Equal("131072", TextUtil.ToString(131072));
    }
}
