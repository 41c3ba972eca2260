/*
 * Pins the screen ratio to a float division widened to double, which differs from dividing in
 * doubles.
 */
using Tazzle.Core;

namespace Tazzle.Game.Tests.Core;

public sealed class ScreenUtilTests : CoreTest
{
    [Fact]
    public void ScreenRatio_IsHeightOverWidthInSinglePrecision()
    {
        Env.Resize(1080, 1920);

        Assert.Equal((double)(1920f / 1080f), ScreenUtil.Ratio);
        Assert.NotEqual(1920d / 1080d, ScreenUtil.Ratio);
    }
}
