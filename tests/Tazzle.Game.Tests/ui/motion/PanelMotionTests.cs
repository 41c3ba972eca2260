/*
 * Drives the gameplay and menu panels through showing, hiding and handing over, and checks what is
 * drawn on the way. A test starts a run, opens a panel by a click, a score or a manager call, and
 * lets PanelWatch step the frames and gather faults, or reads the draw order at a chosen moment.
 * Closing clicks come after the show has been stepped through, so the two movements are judged
 * apart. Score, gifts and inventory are reached through static game state, not through the run
 * object.
 */
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Gameplay;
using static Tazzle.Game.Tests.Gameplay.Levels.FlowRun;

namespace Tazzle.Game.Tests.UI.Motion;

/// <summary>Panels move as one piece: every frame of a show, a hide and a hand-over, looked at as a player would.</summary>
public sealed class PanelMotionTests
{
    /// <summary>
    /// A score goal the tests never come near, so the levels after the first do not complete by
    /// themselves.
    /// </summary>
    private const int Unreachable = 1_000_000;
    /// <summary>
    /// Seconds stepped for one show or one hide.
    /// </summary>
    private const double Transition = 1.2;

    /// <summary>
    /// Maps the theory's short names to the object names that PanelWatch.Watch puts in its set of
    /// seen panels.
    /// </summary>
    private static readonly Dictionary<string, string> Seen = new()
    {
        ["start"] = GameplayPanelsBuilder.StartPanelName,
        ["complete"] = GameplayPanelsBuilder.CompletePanelName,
        ["gameover"] = GameplayPanelsBuilder.GameoverPanelName,
        ["pause"] = GameplayPanelsBuilder.PausePanelName,
        ["gift"] = ItemsBuilder.GiftPanelName,
    };

    /// <summary>
    /// Only the first goal is within reach: setting the score to 10 completes level one and nothing
    /// after it.
    /// </summary>
    private static LevelList QuickLevel() => LevelsOf(Goal(LevelType.Reach_Score, 10), Goal(LevelType.Reach_Score, Unreachable), Goal(LevelType.Reach_Score, Unreachable));

    [Theory]
    [InlineData("start")]
    [InlineData("complete")]
    [InlineData("gameover")]
    [InlineData("pause")]
    [InlineData("gift")]
    public void EveryTextAndButton_StaysOnItsPanel_WhileThePanelShowsAndHides(string panel)
    {
        // The start case needs the start panel still up and presses play itself; the others begin
        // in a level already being played.
        using var run = panel == "start" ? Load(QuickLevel()) : Play(QuickLevel());
        var faults = new List<string>();
        var seen = new HashSet<string>();
        switch (panel)
        {
            case "start":
                faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));
                UiQuery.Click(GameplayPanelsBuilder.PlayPath);
                break;
            case "complete":
                LevelData.Score = 10;
                // The panel comes some time after the goal is met, so the watch starts only once
                // it is open.
                run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CompletePanelName), 20, "the level complete panel");
                faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));
                UiQuery.Click(GameplayPanelsBuilder.CollectPath);
                break;
            case "gameover":
                LevelManager.instance!.DoGameover();
                faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));
                UiQuery.Click(GameplayPanelsBuilder.RestartPath);
                break;
            case "pause":
                UiQuery.Click(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
                faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));
                UiQuery.Click(GameplayPanelsBuilder.PauseResumePath);
                break;
            case "gift":
                GameplayGiftManager.instance!.CollectGeneralGift(GameplayGiftManager.instance.GenerateGiftLocal(GiftTypes.General));
                faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));
                UiQuery.Click(ItemsBuilder.CollectPath);
                break;
        }

        // Each case ended with the click that closes its panel, so this one watch covers the hide
        // for them all.
        faults.AddRange(PanelWatch.Watch(run.Game, Transition, seen));

        // Without this, a panel that never showed would give no faults and pass.
        Assert.Contains(Seen[panel], seen);
        Assert.Empty(faults);
    }

    [Fact]
    public void TheOptionsPanel_MovesAsOnePiece()
    {
        using var game = GameHarness.Start(SceneNames.MainMenu);
        game.Step(2);
        game.Click(MainMenuSceneBuilder.CanvasName + "/Buttons/Options");
        var faults = PanelWatch.Watch(game, Transition);
        // The options panel is closed through the same path as the pause panel's resume button.
        UiQuery.Click(GameplayPanelsBuilder.PauseResumePath);
        faults.AddRange(PanelWatch.Watch(game, Transition));

        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(GameplayPanelsBuilder.CompletePanelName, GameplayPanelsBuilder.CollectPath)]
    [InlineData(GameplayPanelsBuilder.CompletePanelName, GameplayPanelsBuilder.CompleteClosePath)]
    [InlineData(ItemsBuilder.GiftPanelName, ItemsBuilder.CollectPath)]
    public void APanelOnItsWayOut_TakesNoPresses_SoItsGiftIsPaidOnce(string panel, string button)
    {
        using var run = Play(QuickLevel());
        if (panel == ItemsBuilder.GiftPanelName)
        {
            GameplayGiftManager.instance!.CollectGeneralGift(GameplayGiftManager.instance.GenerateGiftLocal(GiftTypes.General));
        }
        else
        {
            LevelData.Score = 10;
            // Waits for the button under test, not just its panel, since its position is read
            // below.
            run.Game.StepUntil(() => IsOpen(button), 20, "the level complete panel");
        }

        // The show has to finish first, so that the first tap lands on a button at rest and is the
        // one that pays.
        run.Game.Step(Transition);
        var items = Items();
        var at = UiQuery.ScreenCenter(UiQuery.Find(button)!)!.Value;
        // Kept from before the tap, because a lookup by path may find nothing once the panel has
        // gone.
        var face = UiQuery.Find(button)!.GetComponent<Button>()!;

        // A player's taps on the spot where the button was, and the Esc key, every frame while it shrinks away.
        run.Game.Tap(at);
        // Gathers over the whole hide: one frame with a pressable button is enough to fail.
        var pressable = false;
        for (var i = 0; i < 30 && UiQuery.Find(panel) != null; i++)
        {
            pressable |= face.IsInteractable();
            Input.FeedKey(Key.Escape);
            // Aims at where the button is now, since it moves as the panel shrinks.
            run.Game.Tap(UiQuery.ScreenCenter(face.GameObject)!.Value);
        }

        Assert.False(IsOpen(panel));
        Assert.False(pressable);
        // With 7 items before, the first tap makes 8; a second payment would make 9 and fail.
        Assert.Equal(items + 1, Items());
    }

    [Fact]
    public void AGiftPanelOnItsWayOut_IsDrawnUnderTheRibbonComingIn()
    {
        using var run = Play(QuickLevel());
        GameplayGiftManager.instance!.CollectGeneralGift(GameplayGiftManager.instance.GenerateGiftLocal(GiftTypes.General));
        run.Game.Step(Transition);

        run.Game.Click(ItemsBuilder.CollectPath);
        // Called directly so that the ribbon arrives while the gift panel is still leaving.
        GameplayScreenPanels.instance!.ShowLevelCompletePanel();
        run.Game.Frames(5);

        var drawn = PanelWatch.DrawOrder();
        var gift = drawn.FindLastIndex(g => g.GetComponentInParent<GeneralGiftPanel>() != null);
        var ribbon = drawn.FindIndex(g => g.Transform.Parent?.Name == GameplayPanelsBuilder.RibbonName);
        // Compares the gift's top-most graphic with the ribbon's lowest: 12 under 13 passes. If
        // either is missing, its -1 fails the range, so both have to be on screen.
        Assert.InRange(gift, 0, ribbon - 1);
    }

    [Fact]
    public void APauseOnItsWayOut_StillShadesTheScreensOwnButtons()
    {
        using var run = Play(QuickLevel());
        run.Game.Click(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
        run.Game.Step(Transition);

        run.Game.Click(GameplayPanelsBuilder.PauseResumePath);
        // Few enough frames that the pause panel is still fading when the order is read.
        run.Game.Frames(5);

        var drawn = PanelWatch.DrawOrder();
        var pause = drawn.IndexOf(UiQuery.Find(GameplayPanelsBuilder.ScreenButtonsName + "/Pause")!.GetComponent<Image>()!);
        var shade = drawn.IndexOf(UiQuery.Find(GameplayPanelsBuilder.PausePanelName)!.GetComponent<Image>()!);
        Assert.InRange(pause, 0, shade - 1);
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
        // The cap of 40 turns stops a panel that never closes from hanging the test; the IsOpen
        // check after the loop then reports it.
        for (var i = 0; i < 40 && IsOpen(GameplayPanelsBuilder.CompletePanelName); i++)
        {
            faults.AddRange(PanelWatch.Faults());
            var order = PanelWatch.Panels().Select(p => p.Root.Name).ToList();
            // IndexOf gives -1 for an absent panel, so a start panel that is not up yet also
            // fails: 0 < -1 is false. The coming panel has to be there for as long as the leaving
            // one is.
            underneath &= order.IndexOf(GameplayPanelsBuilder.CompletePanelName) < order.IndexOf(GameplayPanelsBuilder.StartPanelName);
            run.Game.Frames(1);
        }

        Assert.False(IsOpen(GameplayPanelsBuilder.CompletePanelName));
        Assert.True(underneath);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Summed over every currency, so a payment counts whichever item the gift holds.
    /// </summary>
    private static int Items() => Enum.GetValues<CurrencyItems>().Sum(InventoryData.GetBalance);
}
