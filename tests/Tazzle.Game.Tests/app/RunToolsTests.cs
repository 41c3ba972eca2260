/*
 * Boots the game with two run tools and checks the traces they leave. The click test hands element
 * paths to the boot options, steps until a level is running, then reads the clicks back from the
 * captured log. The layout test builds four buttons on an otherwise empty game, moves one of them
 * in and out of overlaps, and reads the fault count from RunStats.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.AppShell;

/// <summary>The tools a run can be given: clicks by path, and the watch that counts layout faults for the report.</summary>
public sealed class RunToolsTests
{
    [Fact]
    public void ScriptedClicks_LandInOrder_EachOnceItsElementIsUp()
    {
        using var game = GameHarness.Boot(new GameBootOptions
        {
            FirstScene = SceneNames.MainMenu,
            Clicks = [AutoplayBot.MenuPlayPath, GameplayPanelsBuilder.PlayPath],
            Environment = new TestEnvironment(),
        });

        game.StepUntil(() => Scenes.ActiveScene == SceneNames.Gameplay && !GameplayData.IsGameover, 10, "the level to start");

        // The script must be gone once its list is done, and the log must then hold exactly the
        // two paths in the order given.
        Assert.Null(Objects.FindFirst<ClickScript>());
        Assert.Equal(
            ["Clicked " + AutoplayBot.MenuPlayPath, "Clicked " + GameplayPanelsBuilder.PlayPath],
            game.LogCapture.Infos.Where(l => l.Contains("Clicked ")).Select(l => l[l.IndexOf("Clicked ", StringComparison.Ordinal)..].Replace("</color>", "")));
    }

    [Fact]
    public void TheLayoutWatch_CountsEachLastingFaultOnce_AndNoPassingOne()
    {
        using var game = GameHarness.Empty();
        var canvas = UiKit.Canvas("Main", 0);
        Button("Play", canvas, Vector2.Zero);
        Button("Quit", canvas, new Vector2(100, 0));
        var passing = Button("Slide", canvas, new Vector2(0, 300));
        Button("Rest", canvas, new Vector2(100, 300));
        LayoutWatch.Create();

        game.Step(0.5);
        // Slide and Rest overlapped for just half a second, too short to count. Play and Quit are
        // 200 wide but 100 apart, so their lasting overlap is the one fault.
        passing.AnchoredPosition = new Vector2(0, -300);
        game.Step(3);
        Assert.Equal(1, RunStats.Get(LayoutWatch.ReportKey));

        // The same fault again later is the same fault.
        passing.AnchoredPosition = new Vector2(0, 0);
        // At the origin Slide overlaps both Play and Quit, so two new pairs join the first fault:
        // 1 + 2 = 3.
        game.Step(3);
        Assert.Equal(3, RunStats.Get(LayoutWatch.ReportKey));
        passing.AnchoredPosition = new Vector2(0, -300);
        game.Step(0.5);
        passing.AnchoredPosition = new Vector2(0, 0);
        game.Step(3);
        Assert.Equal(3, RunStats.Get(LayoutWatch.ReportKey));
    }

    private static RectTransform Button(string name, RectTransform canvas, Vector2 position)
    {
        var rect = UiKit.Element(name, canvas, new Vector2(0.5f), new Vector2(200, 80), position);
        UiKit.Button(UiKit.Picture(rect, null, Color.White), () => { });
        return rect;
    }
}
