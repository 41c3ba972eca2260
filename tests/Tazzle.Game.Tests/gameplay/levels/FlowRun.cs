using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Gameplay.Levels;

/// <summary>
/// The real gameplay scene on a fresh install with a level list of the test's own (no bombs or rainbows
/// unless asked), optionally with the ads bridge of the splash scene and an initialised publishing SDK.
/// </summary>
public sealed class FlowRun : IDisposable
{
    private FlowRun(GameHarness game) => Game = game;

    public GameHarness Game { get; }

    public static List<BallBehaviour> Balls => GameplayData.Balls;

    public static FlowRun Load(LevelList levels, int level = 0, int seed = 1, bool ads = false, PublishingSettings? publishing = null)
    {
        var game = GameHarness.Start(
            SceneNames.Gameplay,
            seed,
            publishing,
            () =>
            {
                LavrelAds.IncreaseAchievements = static _ => { };
                LevelData.Use(levels);
                LevelData.CurrentLevelNumber = level;
                if (ads)
                {
                    LavrelSdk.GetInstance().Init(static () => { }, static _ => { });
                    var host = new GameObject("LavrelAds");
                    Objects.DontDestroyOnLoad(host);
                    host.AddComponent<LavrelAds>();
                }
            });
        return new FlowRun(game);
    }

    /// <summary>Loaded, then started through the start panel's play button.</summary>
    public static FlowRun Play(LevelList levels, int level = 0, int seed = 1, bool ads = false, PublishingSettings? publishing = null)
    {
        var run = Load(levels, level, seed, ads, publishing);
        run.Game.Click(GameplayPanelsBuilder.PlayPath);
        run.Game.Step(0.6);
        return run;
    }

    /// <summary>The levels numbered in list order.</summary>
    public static LevelList LevelsOf(params Level[] levels) =>
        new() { Levels = [.. levels.Select((level, i) => level with { LevelNumber = i })] };

    public static Level Goal(LevelType type, int target, POT targetBall = POT.P8) =>
        new() { levelType = type, Target = target, TargetBallType = targetBall, BombDropChance = 0, RainbowDropChance = 0 };

    public static bool IsOpen(string path) => UiQuery.Find(path) != null;

    public static T Panel<T>(string name) where T : class => UiQuery.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not open");

    /// <summary>Taps a member of the largest collapsible chain, waiting for one to form.</summary>
    public void TapAChain()
    {
        Game.StepUntil(() => LargestChain() != null, 20, "a collapsible chain");
        var chain = LargestChain()!;
        Game.TapWorld(chain.ChainLinks.First(b => b.ChainId == chain.Id).Transform.Position);
    }

    /// <summary>Leaves for the main menu (whose start clears the game-state flags) and comes back.</summary>
    public void Revisit()
    {
        SceneLoader.LoadScene(SceneNames.MainMenu);
        Game.Frames(2);
        SceneLoader.LoadScene(SceneNames.Gameplay);
        Game.Frames(1);
    }

    public void Dispose() => Game.Dispose();

    private static BallChain? LargestChain() =>
        BallChainManager.instance?.Chains.Where(c => c.ChainLinks.Count > 1 && c.CanHighlight).MaxBy(c => c.ChainLinks.Count);
}
