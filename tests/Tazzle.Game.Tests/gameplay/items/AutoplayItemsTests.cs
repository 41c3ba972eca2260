/*
 * Lets the autoplay bot play the real gameplay scene from a fixed seed and checks, through run
 * counters, analytics and the log, that it used a power-up and tapped a gift.
 */
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Gameplay.Items;

public sealed class AutoplayItemsTests
{
    [Fact]
    public void TheBot_UsesPowerUps_AndCollectsTheGiftsThatDrop()
    {
        using var game = GameHarness.Start(SceneNames.Gameplay, seed: 4);
        AutoplayBot.Create(2);

        game.Step(90);

        Assert.True(RunStats.Get("botPowerUps") >= 1, "no power-up was used");
        Assert.True(RunStats.Get("botGiftTaps") >= 1, "no gift was tapped");
        Assert.Contains(LavrelSdk.GetInstance().AnalyticsEvents, e => e.Name == "UsePowerUp");
        Assert.Contains(game.LogCapture.Infos, l => l.Contains("Hiding " + ItemsBuilder.GiftPanelName));
        // A gift panel left open would keep the game paused, so this shows that the bot also
        // closed what it opened.
        Assert.False(GameplayData.IsPaused);
        Assert.Empty(game.Errors);
    }
}
