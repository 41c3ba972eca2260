using System.Numerics;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// Draws gifts and drops them onto the board: the mid-level gift on request and a timer gift every
/// <see cref="TimeGiftDropGap"/> seconds for as long as the manager lives, whatever the game state.
/// </summary>
public sealed class GameplayGiftManager : Component
{
    public const int DrawMax = 100;
    public const float DefaultTimeGiftDropGap = 20f;
    public const float TimeGiftTick = 0.1f;
    public const float DropHalfWidth = 2f;
    public const float DropHeightRange = 5f;

#pragma warning disable CA2211 // The singleton slot is the component's interface, as for the other managers.
    public static GameplayGiftManager? instance;
#pragma warning restore CA2211

    public SO_GiftData GiftData = new();
    public GeneralGiftPanel? GeneralGiftPanel;

    /// <summary>Copied for each gift on the board; how a gift moves from its drop point is the template's own.</summary>
    public Prefab? GiftTemplate;

    public Transform? GiftParent;

    /// <summary>Lowest drop height.</summary>
    public float Ypos = 5f;

    /// <summary>The dropped gifts; a drop adds its gift and forgets those that are gone, so a long session does not keep them.</summary>
    public List<SingleGiftHandler> GiftList = [];

    /// <summary>Seconds between timer gifts; must be greater than 0.</summary>
    public float TimeGiftDropGap = DefaultTimeGiftDropGap;

    public Routine? TimeGiftRoutine;

    public Level CurrentLevel => LevelData.CurrentLevel;

    /// <summary>Draws r from 1 to 100 and picks the item whose weight band holds it; past all weights, a nameless Hammer.</summary>
    public static Gift GenerateGift(GiftTypes giftType, SO_GiftData data)
    {
        var gift = new Gift { Type = giftType };
        var (item, name) = PickItem(data, Random.Range(1, DrawMax + 1));
        if (name != null)
        {
            gift.Item = item;
            gift.GiftName = name;
        }

        Logger.Log("Fetching data for gift " + gift.Item, LogColor.White);
        gift.Amount = 1;
        return gift;
    }

    /// <summary>The item of draw <paramref name="r"/>, walking the bands in their fixed order; a null name when r is past them all.</summary>
    public static (CurrencyItems Item, string? Name) PickItem(SO_GiftData data, int r)
    {
        var bands = new (float Weight, CurrencyItems Item, string Name)[]
        {
            (data.BlasterProbablity, CurrencyItems.Blaster, "Blaster"),
            (data.HammerProbablity, CurrencyItems.Hammer, "Hammer"),
            (data.X2Probablity, CurrencyItems.X2, "X2"),
            (data.MiniBombProbablity, CurrencyItems.MiniBomb, "Mini Bomb"),
            (data.MajorBombProbablity, CurrencyItems.MajorBomb, "Major Bomb"),
        };
        var sum = 0f;
        foreach (var (weight, item, name) in bands)
        {
            sum += weight;
            if (r <= sum)
            {
                return (item, name);
            }
        }

        return (CurrencyItems.Hammer, null);
    }

    public Gift GenerateGiftLocal(GiftTypes giftType) => GenerateGift(giftType, GiftData);

    /// <summary>Creates a gift of <paramref name="giftType"/> above the field, drawn with this manager's weights.</summary>
    public void DropGift(GiftTypes giftType)
    {
        if (GiftTemplate == null)
        {
            Logger.LogError("No gift template to drop", LogColor.Red);
            return;
        }

        var x = Random.Range(-DropHalfWidth, DropHalfWidth);
        var y = Random.Range(Ypos, Ypos + DropHeightRange);
        var copy = Objects.Instantiate(GiftTemplate, GiftParent, new Vector3(x, y, 0f));
        if (copy.GetComponent<SingleGiftHandler>() is not { } handler)
        {
            Logger.LogError("Gift template " + GiftTemplate.Name + " has no SingleGiftHandler", LogColor.Red);
            Objects.Destroy(copy);
            return;
        }

        handler.SetUp(GenerateGiftLocal(giftType));
        GiftList.RemoveAll(static g => !g.Exists());
        GiftList.Add(handler);
    }

    /// <summary>Opens the gift panel with <paramref name="gift"/>; a gift tapped while it is open replaces the one it holds.</summary>
    public void CollectGeneralGift(Gift gift)
    {
        if (GeneralGiftPanel == null)
        {
            Logger.LogError("No gift panel to collect " + gift.GiftName, LogColor.Red);
            return;
        }

        GeneralGiftPanel.Show(gift);
    }

    public void OnLevelHalfComplete()
    {
        if (CurrentLevel.HaveMidLevelReward)
        {
            DropGift(GiftTypes.General);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => GameEvents.OnLevelHalfComplete += OnLevelHalfComplete;

    protected override void Start()
    {
        // A gap of 0 or less would drop gifts without ever waiting.
        if (!(TimeGiftDropGap > 0f))
        {
            Logger.LogError("TimeGiftDropGap must be greater than 0, not " + TimeGiftDropGap + "; using " + DefaultTimeGiftDropGap, LogColor.Red);
            TimeGiftDropGap = DefaultTimeGiftDropGap;
        }

        TimeGiftRoutine = StartRoutine(DropTimeGifts());
    }

    protected override void OnDisable() => GameEvents.OnLevelHalfComplete -= OnLevelHalfComplete;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Counts the gap in steps of <see cref="TimeGiftTick"/> of game time; pause and game over do not stop it.</summary>
    private IEnumerator<object?> DropTimeGifts()
    {
        var tracker = 0f;
        var tick = new WaitForSeconds(TimeGiftTick);
        while (true)
        {
            while (tracker < TimeGiftDropGap)
            {
                tracker += TimeGiftTick;
                yield return tick;
            }

            DropGift(GiftTypes.Timer);
            tracker = 0f;
        }
    }
}
