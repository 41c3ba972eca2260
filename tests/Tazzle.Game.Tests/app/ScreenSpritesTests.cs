/*
 * Checks how sprite counts per screen are turned into run statistics: Observe takes one frame's
 * screen and count, and Report writes the median and maximum for gameplay and the maximum for the
 * cashout lists. RunStats is static, so it is cleared before and after each test to keep figures
 * from leaking between them.
 */
using Tazzle.App;
using Tazzle.Core;

namespace Tazzle.Game.Tests.App;

public sealed class ScreenSpritesTests : IDisposable
{
    public ScreenSpritesTests() => RunStats.Clear();

    public void Dispose() => RunStats.Clear();

    [Fact]
    public void PlainPlayAndTheCashoutListsAreKeptApart_OtherScreensAndUndrawnFramesNotAtAll()
    {
        var sprites = new ScreenSprites();
        (string Screen, int Sprites)[] looks =
        [
            (SceneNames.Gameplay, 200), (SceneNames.Gameplay, 300), (SceneNames.Gameplay, 250), (SceneNames.Gameplay, 0),
            (AutoplayBot.RedeemPanelNames[0], 420), (AutoplayBot.RedeemPanelNames[1], 380), (SceneNames.MainMenu, 900),
        ];
        foreach (var (screen, count) in looks)
        {
            sprites.Observe(screen, count);
        }

        sprites.Report();

        // The frame with 0 sprites is left out, so 200, 250 and 300 give a median of 250; the
        // menu's 900 enters none of the figures.
        Assert.Equal(250, RunStats.Get(ScreenSprites.GameplayMedianKey));
        Assert.Equal(300, RunStats.Get(ScreenSprites.GameplayMaxKey));
        Assert.Equal(420, RunStats.Get(ScreenSprites.CashoutListMaxKey));
    }

    [Fact]
    public void AHeadlessRunReportsNoSprites()
    {
        var sprites = new ScreenSprites();
        sprites.Observe(SceneNames.Gameplay, 0);
        sprites.Observe(AutoplayBot.RedeemPanelNames[0], 0);

        // Only zero counts were seen, so the keys must be missing altogether, not present with 0.
        sprites.Report();

        Assert.DoesNotContain(ScreenSprites.GameplayMedianKey, RunStats.All.Keys);
        Assert.DoesNotContain(ScreenSprites.CashoutListMaxKey, RunStats.All.Keys);
    }
}
