using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Game.Tests.Harness;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Gameplay.Items;

/// <summary>The real gameplay scene on a fresh install, with its first level started from the start panel.</summary>
public static class ItemsRun
{
    public const string Collect = ItemsBuilder.CollectPath;

    public static GameHarness Play(int seed = 5, PublishingSettings? publishing = null)
    {
        var game = GameHarness.Start(SceneNames.Gameplay, seed, publishing);
        game.Step(1.5);
        game.Click(GameplayPanelsBuilder.PlayPath);
        game.Step(2);
        return game;
    }

    public static string Button(PowerUp power) => ItemsBuilder.ButtonPath(power);
}
