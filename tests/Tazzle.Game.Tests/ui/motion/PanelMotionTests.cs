using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using static Tazzle.Game.Tests.Gameplay.Levels.FlowRun;

namespace Tazzle.Game.Tests.UI.Motion;

/// <summary>Panels move as one piece: every frame of a show, a hide and a hand-over, looked at as a player would.</summary>
public sealed class PanelMotionTests
{
    private const int Unreachable = 1_000_000;
    private const double Transition = 1.2;

    private static LevelList QuickLevel() => LevelsOf(Goal(LevelType.Reach_Score, 10), Goal(LevelType.Reach_Score, Unreachable), Goal(LevelType.Reach_Score, Unreachable));

    [Theory]
    [InlineData("start")]
    [InlineData("complete")]
    [InlineData("gameover")]
    [InlineData("pause")]
    [InlineData("gift")]
    public void EveryTextAndButton_StaysOnItsPanel_WhileThePanelShowsAndHides(string panel)
    {
        using var run = panel == "start" ? Load(QuickLevel()) : Play(QuickLevel());
        var faults = new List<string>();
        switch (panel)
        {
            case "start":
                faults.AddRange(PanelWatch.Watch(run.Game, Transition));
                UiQuery.Click(GameplayPanelsBuilder.PlayPath);
                break;
            case "complete":
                LevelData.Score = 10;
                run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CompletePanelName), 20, "the level complete panel");
                faults.AddRange(PanelWatch.Watch(run.Game, Transition));
                UiQuery.Click(GameplayPanelsBuilder.CollectPath);
                break;
            case "gameover":
                LevelManager.instance!.DoGameover();
                faults.AddRange(PanelWatch.Watch(run.Game, Transition));
                UiQuery.Click(GameplayPanelsBuilder.RestartPath);
                break;
            case "pause":
                UiQuery.Click(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
                faults.AddRange(PanelWatch.Watch(run.Game, Transition));
                UiQuery.Click(GameplayPanelsBuilder.PauseResumePath);
                break;
            case "gift":
                GameplayGiftManager.instance!.CollectGeneralGift(GameplayGiftManager.instance.GenerateGiftLocal(GiftTypes.General));
                faults.AddRange(PanelWatch.Watch(run.Game, Transition));
                UiQuery.Click(ItemsBuilder.CollectPath);
                break;
        }

        faults.AddRange(PanelWatch.Watch(run.Game, Transition));

        Assert.Empty(faults);
    }

    [Fact]
    public void TheOptionsPanel_MovesAsOnePiece()
    {
        using var game = GameHarness.Start(SceneNames.MainMenu);
        game.Step(2);
        game.Click(MainMenuSceneBuilder.CanvasName + "/Buttons/Options");
        var faults = PanelWatch.Watch(game, Transition);
        UiQuery.Click(GameplayPanelsBuilder.PauseResumePath);
        faults.AddRange(PanelWatch.Watch(game, Transition));

        Assert.Empty(faults);
    }

    [Fact]
    public void FromLevelCompleteToLevelStart_TheLeavingPanelIsDrawnUnderTheComingOne_AndNoTwoButtonsShow()
    {
        using var run = Play(QuickLevel());
        LevelData.Score = 10;
        run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");
        run.Game.Step(Transition);

        run.Game.Click(GameplayPanelsBuilder.CollectPath);
        var faults = new List<string>();
        var underneath = true;
        for (var i = 0; i < 40 && IsOpen(GameplayPanelsBuilder.CompletePanelName); i++)
        {
            faults.AddRange(PanelWatch.Faults());
            var order = PanelWatch.Panels().Select(p => p.Root.Name).ToList();
            underneath &= order.IndexOf(GameplayPanelsBuilder.CompletePanelName) < order.IndexOf(GameplayPanelsBuilder.StartPanelName);
            run.Game.Frames(1);
        }

        Assert.False(IsOpen(GameplayPanelsBuilder.CompletePanelName));
        Assert.True(underneath);
        Assert.Empty(faults);
    }
}
