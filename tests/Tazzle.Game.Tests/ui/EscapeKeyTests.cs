/*
 * Feeds the Escape key to a running game and checks which panel goes away and whether play is
 * paused. Each test opens the cash layer, brings up the panels it needs by clicks or a direct
 * call, then presses the key through one helper that feeds it, runs the frame that takes it in and
 * waits out the pop animation. The pause and game-over flags are static game state, so the presses
 * within a test build on one another.
 */
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.CashReward.Panels;
using Tazzle.Gameplay.Board;
using Tazzle.UI.Gameplay;

namespace Tazzle.Game.Tests.UI;

/// <summary>The Esc key on the gameplay screen: the top panel closes, and with none open the game pauses.</summary>
public sealed class EscapeKeyTests : CashPanelsTest
{
    private const string Balance = "PPTotalBalancePanel";
    private const string List = "PPRedeemPanelPaypal";

    [Fact]
    public void Esc_PausesThePlay_AndClosesThePausePanelAgain()
    {
        OpenCashLayer();

        Escape();
        Assert.True(GameplayData.IsPaused);
        Assert.True(IsOpen(GameplayPanelsBuilder.PausePanelName));

        Escape();
        Assert.False(GameplayData.IsPaused);
        Assert.False(IsOpen(GameplayPanelsBuilder.PausePanelName));
    }

    [Fact]
    public void Esc_ClosesOnlyTheTopPanel_OneAtATime()
    {
        OpenCashLayer();
        ClickAndSettle("PPHudCanvas/PPBalanceCounter");
        ClickAndSettle(Balance + "/Window/Paypal");

        Escape();
        // Both panels are compared in one tuple: (false, true) means the list is gone while the
        // balance panel beneath it is still open.
        Assert.Equal((false, true), (IsOpen(List), IsOpen(Balance)));

        Escape();
        Assert.False(IsOpen(Balance));
        Assert.False(GameplayData.IsPaused);
    }

    [Fact]
    public void Esc_WhileAPanelIsClosing_LeavesItToClose()
    {
        OpenCashLayer();
        ClickAndSettle(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
        ClickAndSettle(GameplayPanelsBuilder.PauseRestartPath);
        Game.Step(1);

        // Nothing settles between this click and the key, so Escape arrives while the start panel
        // is still on its way out.
        Game.Click(GameplayPanelsBuilder.PlayPath);
        Escape();

        Assert.Equal(SceneNames.Gameplay, Scenes.ActiveScene);
        Assert.False(IsOpen(GameplayPanelsBuilder.StartPanelName));
        Assert.False(GameplayData.IsGameover);
    }

    [Fact]
    public void Esc_OverAPanelWithoutABackButton_DoesNothing()
    {
        OpenCashLayer();
        GameplayScreenPanels.instance!.ShowGameoverPanel();
        Game.Step(PopSeconds);
        // With its close button inactive, the panel gives Escape nothing to press; it must stay
        // open and still keep the pause panel from opening.
        UiQuery.Find(GameplayPanelsBuilder.GameoverClosePath)!.SetActive(false);

        Escape();

        Assert.True(IsOpen(GameplayPanelsBuilder.GameoverPanelName));
        Assert.False(IsOpen(GameplayPanelsBuilder.PausePanelName));
    }

    private void Escape()
    {
        Input.FeedKey(Key.Escape);
        Game.Frames(1);
        Game.Step(PopSeconds);
    }
}
