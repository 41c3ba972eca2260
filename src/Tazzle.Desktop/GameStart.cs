using Tazzle.App;
using Tazzle.Engine;

namespace Tazzle.Desktop;

public sealed record GameStartOptions(string RewardServiceUrl, Settings Settings, LaunchOptions Launch);

/// <summary>Registers the game's content and loads its first scene.</summary>
public static class GameStart
{
    public static void Boot(GameStartOptions options)
    {
        RunStats.Clear();
        Resources.RegisterAssembly(typeof(RunStats).Assembly);
        DemoScene.Register();
        Scenes.LoadAsync(DemoScene.Name);
    }
}
