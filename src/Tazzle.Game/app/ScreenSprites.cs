namespace Tazzle.App;

/// <summary>
/// Sprites the window drew, text glyphs included, by what was on top when the bot looked: plain play and the
/// cash-out lists, whose rows of amounts and captions should cost no more than a board. Headless nothing is drawn
/// and nothing is reported.
/// </summary>
public sealed class ScreenSprites
{
    public const string GameplayMedianKey = "spritesGameplayMedian";
    public const string GameplayMaxKey = "spritesGameplayMax";
    public const string CashoutListMaxKey = "spritesCashoutListMax";

    private readonly List<int> gameplay = [];
    private int cashoutListMax;

    /// <summary>One look: the screen on top and the sprites of the frame last shown.</summary>
    public void Observe(string screen, int sprites)
    {
        if (sprites <= 0)
        {
            return;
        }

        if (screen == SceneNames.Gameplay)
        {
            gameplay.Add(sprites);
        }
        else if (AutoplayBot.RedeemPanelNames.Contains(screen))
        {
            cashoutListMax = Math.Max(cashoutListMax, sprites);
        }
    }

    public void Report()
    {
        if (gameplay.Count > 0)
        {
            gameplay.Sort();
            RunStats.Set(GameplayMedianKey, gameplay[gameplay.Count / 2]);
            RunStats.Set(GameplayMaxKey, gameplay[^1]);
        }

        if (cashoutListMax > 0)
        {
            RunStats.Set(CashoutListMaxKey, cashoutListMax);
        }
    }
}
