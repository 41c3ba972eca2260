/*
 * Checks that the screen ratio is divided as floats and only then widened to double, which gives a
 * slightly different number from a double division.
 */
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

public sealed class ScreenUtilTests
{
    [Fact]
    public void ScreenRatio_IsHeightOverWidthInSinglePrecision()
    {
        Screen.SetSize(1080, 1920);
        try
        {
            Assert.Equal((double)(1920f / 1080f), ScreenUtil.Ratio);
            Assert.NotEqual(1920d / 1080d, ScreenUtil.Ratio);
        }
        finally
        {
            // Screen size is static and this class has no CoreTest reset, so it is put back even
            // on failure.
            Screen.SetSize(540, 960);
        }
    }
}
