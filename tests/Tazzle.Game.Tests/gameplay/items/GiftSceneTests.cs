/*
 * Plays the gameplay scene to check how gifts are dropped, shown, timed out, tapped and paid.
 * ItemsRun.Play starts a game that each test disposes at its end; drops come from the running
 * GameplayGiftManager, which keeps them in GiftList with the newest last. A tap on a resting gift
 * removes it, pauses the game and opens the panel, and Collect pays the item and resumes play.
 * Steps given to the game are in seconds, while Frames counts single frames.
 */
using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.Gameplay.Items;

/// <summary>Gifts on the real gameplay board: drops, the timer gift's countdown, taps and the gift panel.</summary>
public sealed class GiftSceneTests
{
    /// <summary>
    /// Looked up on each use, so it is the manager of the game now running; a game must have been
    /// started first.
    /// </summary>
    private static GameplayGiftManager Manager => GameplayGiftManager.instance!;

    private static List<SingleGiftHandler> Gifts => Objects.FindAll<SingleGiftHandler>();

    [Fact]
    public void ATimerGift_DropsEvery20s_AboveTheField()
    {
        using var game = ItemsRun.Play();
        Assert.Empty(Gifts);

        game.StepUntil(() => Gifts.Count == 1, 30, "a timer gift");

        Assert.InRange(Time.Now, 20, 22);
        var gift = Assert.Single(Manager.GiftList);
        Assert.Equal(GiftTypes.Timer, gift.MyGift.Type);
        Assert.Equal(1, gift.MyGift.Amount);
        Assert.InRange(gift.Transform.Position.X, -2f, 2f);
        Assert.InRange(gift.Transform.Position.Y, 2f, 10f);
        Assert.Same(ItemIcons.TimerGiftBox, gift.GiftImage!.Sprite);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ATimerGift_Shows5To1_AndVanishesASecondAfterShowing1()
    {
        using var game = ItemsRun.Play();
        Manager.DropGift(GiftTypes.Timer);
        var gift = Manager.GiftList[^1];
        var shown = new List<(string Text, double At)>();
        var dropped = Time.Now;

        // Goes frame by frame and notes a text just when it changes, with its time since the drop.
        // The list gets one entry per number shown, however many frames it lasted.
        while (gift.Exists())
        {
            var text = gift.TimeGiftTimerPlate!.Text;
            if (shown.Count == 0 || shown[^1].Text != text)
            {
                shown.Add((text, Time.Now - dropped));
            }

            game.Frames(1);
        }

        Assert.Equal(["5", "4", "3", "2", "1"], shown.Select(s => s.Text));
        Assert.InRange(Time.Now - dropped, 4.95, 5.1);
        // The time since the last entry is how long the 1 stayed up, about one second of the five.
        Assert.InRange(Time.Now - dropped - shown[^1].At, 0.95, 1.1);

        Manager.DropGift(GiftTypes.Timer);
        // Single also proves that the vanished gift has left GiftList; otherwise there would be
        // two.
        Assert.True(Assert.Single(Manager.GiftList).Exists());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AGiftDroppedFromTheTop_RestsInViewBelowTheHud_OnEveryWindowShape(int width, int height)
    {
        using var game = Content.Builders.GameplayRun.Start(screen: (width, height));
        Manager.DropGift(GiftTypes.General);
        var gift = Manager.GiftList[^1];
        // Lifted to 10, the top of the range in which gifts are dropped, to try the longest way
        // down.
        gift.Transform.Position = gift.Transform.Position with { Y = 10f };
        game.Step(4);

        var camera = Camera.Main!;
        var picture = gift.GiftImage!;
        // Half the picture's scaled height is added to its centre before the change to pixels: a
        // sprite 2 units high at scale 0.5 adds 0.5. Screen Y grows upwards, so hud.Y is the lower
        // edge of the HUD.
        var top = camera.WorldToScreen(gift.Transform.Position + new Vector3(0f, picture.Sprite!.WorldSize.Y * picture.Transform.LossyScale.Y / 2f, 0f)).Y;
        var hud = ((RectTransform)UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud")!.Transform).ScreenRect;
        Assert.True(top < hud.Y, $"the gift reaches {top} px, the HUD starts at {hud.Y} px");
    }

    [Fact]
    public void AGeneralGift_ShowsNoTimer_AndWaits()
    {
        using var game = ItemsRun.Play();
        Manager.DropGift(GiftTypes.General);
        var gift = Manager.GiftList[^1];

        // Ten seconds is twice the life of a timer gift, and short of the 20 at which the next one
        // drops.
        game.Step(10);

        Assert.True(gift.Exists());
        Assert.False(gift.TimeGiftTimerPlate!.GameObject.ActiveSelf);
        Assert.Same(ItemIcons.GiftBoxClosed, gift.GiftImage!.Sprite);
    }

    [Fact]
    public void TappingAGift_OpensThePausingPanel_AndCollectPaysItOnce()
    {
        using var game = ItemsRun.Play();
        var gift = DropResting(game, GiftTypes.General);
        // The kind of gift is not fixed here, so the item and its balance are read from the gift
        // itself.
        var item = gift.MyGift.Item;
        var before = InventoryData.GetBalance(item);
        var events = new List<PowerUp>();
        GameEvents.OnPowerUpBalanceChange += events.Add;

        TapGift(game, gift);
        Assert.False(gift.Exists());
        Assert.True(GameplayData.IsPaused);
        game.Step(1);
        var panel = Manager.GeneralGiftPanel!;
        Assert.Same(gift.MyGift, panel.MyGift);
        Assert.Same(gift.MyGift.GiftSprite, panel.RewardPowerImage!.Sprite);

        game.Click(ItemsRun.Collect);
        // The second click must pay nothing: the balance goes up by one and a single event is
        // raised.
        game.Click(ItemsRun.Collect);
        game.Step(1);

        Assert.Equal(before + 1, InventoryData.GetBalance(item));
        Assert.Equal([(PowerUp)item], events);
        Assert.False(GameplayData.IsPaused);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondGiftTappedWhileThePanelIsOpen_ReplacesTheFirst()
    {
        using var game = ItemsRun.Play();
        var first = DropResting(game, GiftTypes.General, -1.5f);
        var second = DropResting(game, GiftTypes.General, 1.5f);
        // Both gifts get a known item, so that the balances at the end tell which one was paid:
        // Hammer stays at 5 and the other goes up to 6.
        first.MyGift = new Gift { GiftName = "Hammer", Item = CurrencyItems.Hammer, Amount = 1 };
        second.MyGift = new Gift { GiftName = "X2", Item = CurrencyItems.X2, Amount = 1 };

        TapGift(game, first);
        game.Step(1);
        TapGift(game, second);
        game.Step(1);
        game.Click(ItemsRun.Collect);

        Assert.Equal(5, InventoryData.Hammer);
        Assert.Equal(6, InventoryData.X2);
    }

    [Fact]
    public void TappingAGiftWhileAPowerUpIsActive_LeavesItInPlace()
    {
        using var game = ItemsRun.Play();
        var gift = DropResting(game, GiftTypes.General);
        // The power-up is switched on once the gift is at rest, so the tap that follows meets an
        // active one and must neither open the gift nor end the power-up.
        game.Click(ItemsRun.Button(PowerUp.Hammer));
        Assert.True(GameplayData.IsPowerUpActive);

        TapGift(game, gift);

        Assert.True(gift.GameObject.ActiveSelf);
        Assert.False(GameplayData.IsPaused);
        Assert.True(GameplayData.IsPowerUpActive);
    }

    [Fact]
    public void TheHalfLevelEvent_DropsAGeneralGift_OnlyOnALevelWithAMidLevelReward()
    {
        using var game = ItemsRun.Play();

        GameEvents.OnLevelHalfComplete!();

        Assert.Equal(GiftTypes.General, Assert.Single(Manager.GiftList).MyGift.Type);
        // Emptied so that the second check sees just what the event drops on level 9, which has no
        // mid-level reward.
        Manager.GiftList.Clear();
        Tazzle.Gameplay.Levels.LevelData.CurrentLevelNumber = 9;
        GameEvents.OnLevelHalfComplete!();
        Assert.Empty(Manager.GiftList);
    }

    [Fact]
    public void AGapOfZero_IsReplacedByTheDefault_WithAnError()
    {
        using var game = GameHarness.Empty();
        // The gap of 0 is set while the manager is being built, so it is already there when the
        // manager starts up.
        var manager = Objects.Build(() =>
        {
            var m = new GameObject("Gifts").AddComponent<GameplayGiftManager>();
            m.GiftTemplate = ItemsBuilder.GiftTemplate;
            m.TimeGiftDropGap = 0f;
            return m;
        });

        // No gift by 19.5 seconds and one by 21.5 shows that the default gap of 20 seconds took
        // over from the 0.
        game.Step(19.5);
        Assert.Empty(manager.GiftList);
        game.Step(2);

        Assert.Single(manager.GiftList);
        Assert.Contains(game.Errors, e => e.Contains("TimeGiftDropGap must be greater than 0"));
    }

    /// <summary>A gift dropped now and given time to glide to its resting place.</summary>
    private static SingleGiftHandler DropResting(GameHarness game, GiftTypes type, float x = 0f)
    {
        Manager.DropGift(type);
        var gift = Manager.GiftList[^1];
        var p = gift.Transform.Position;
        // Just X is changed, to keep two gifts apart; Y and Z stay as dropped, so the gift still
        // glides down during the three seconds.
        gift.Transform.Position = new Vector3(x, p.Y, p.Z);
        game.Step(3);
        return gift;
    }

    private static void TapGift(GameHarness game, SingleGiftHandler gift) => game.TapWorld(gift.TouchTransform!.Position);
}
