using Tazzle.Gameplay.Items;
using Tazzle.UI.Gameplay;

namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>
/// The level HUD: the current and the next level number with a progress bar between them, the mid-level
/// gift marker and the goal plate of the level's kind. Refreshes fully at scene start and when the next
/// level is loaded; in between it follows only the counter of its level's goal, sliding the bar while the
/// plate shows the new value at once, and drops the mid-level gift the first time progress passes half
/// the target.
/// </summary>
public sealed class LevelViewer : Component
{
    public const float CompareValueAnimationTime = 0.4f;

    private const float MarkerPopScale = 1.35f;
    private const float MarkerPopTime = 0.15f;
    private const float MarkerSettleTime = 0.25f;

    public Level? CurrentLevel;

    public GoalPlate? PopBallPlate;

    public GoalPlate? ReachBallPlate;

    public GoalPlate? ScoreLevelPlate;

    /// <summary>Shows the current level's number.</summary>
    public Text? OldLevelNumberPlate;

    /// <summary>Shows the next level's number.</summary>
    public Text? LevelNumberPlate;

    public Image? LevelProgressFill;

    public GameObject? HalfLevelGift;

    /// <summary>The progress value the bar shows; trails <see cref="CompareValue"/> while it slides.</summary>
    public int CurrentShowingCompareValue;

    /// <summary>Whether the mid-level gift dropped since the last refresh; kept in memory only.</summary>
    public bool HasReachedHalf;

    private Tween? compareValueTween;

    public int CompareValue => LevelData.CompareValue;

    /// <summary>The bar's fill for a progress value; a level without a positive target counts as done.</summary>
    public static float FillFor(int value, int target) => target > 0 ? (float)value / target : 1f;

    public void Refresh()
    {
        var level = LevelData.CurrentLevel;
        CurrentLevel = level;
        HasReachedHalf = false;

        // A slide begun for the previous level would otherwise keep moving the new level's bar.
        compareValueTween?.Kill();
        compareValueTween = null;
        CurrentShowingCompareValue = CompareValue;
        UpdateGoalPlate();
        HalfLevelGift?.SetActive(level.HaveMidLevelReward);
        UpdateFill();
        LoadLevel();
    }

    public void UpdateGoalPlate()
    {
        if (CurrentLevel is { } level)
        {
            LevelGiftDisplay.ShowGoal(level, PopBallPlate, ReachBallPlate, ScoreLevelPlate);
        }
    }

    public void UpdateFill()
    {
        if (CurrentLevel is { } level && LevelProgressFill != null)
        {
            LevelProgressFill.FillAmount = FillFor(CurrentShowingCompareValue, level.Target);
        }
    }

    public void LoadLevel()
    {
        UpdateGoalPlate();
        if (CurrentLevel is not { } level)
        {
            return;
        }

        if (LevelNumberPlate != null)
        {
            LevelNumberPlate.Content = TextUtil.ToString(level.LevelNumber + 2);
        }

        if (OldLevelNumberPlate != null)
        {
            OldLevelNumberPlate.Content = TextUtil.ToString(level.LevelNumber + 1);
        }
    }

    public void UpdateCurrentCompareValue()
    {
        if (CurrentLevel is not { } level)
        {
            return;
        }

        // A completed level hands over by moving the level number on and zeroing the counters; its bar
        // stays full until the next level loads.
        var completed = level.LevelNumber != LevelData.CurrentLevelNumber;
        var value = completed ? Math.Max(level.Target, CurrentShowingCompareValue) : CompareValue;
        if (!completed && level.HaveMidLevelReward && !HasReachedHalf && value > level.Target / 2)
        {
            HasReachedHalf = true;
            DropMidLevelGift();
        }

        // One slide at a time: a new value restarts the slide from where the bar is now.
        compareValueTween?.Kill();
        compareValueTween = Tween.To(() => CurrentShowingCompareValue, SetShowingCompareValue, value, CompareValueAnimationTime)
            .SetTarget(GameObject)
            .OnUpdate(OnCompareValueStep);
    }

    public void OnScoreChange(int NewScore) => FollowIf(LevelType.Reach_Score);

    public void OnBallPopNumberChanged(int BallPopped) => FollowIf(LevelType.Pop_N_Balls);

    public void OnBallMergeNumberChanged(int BallPopped) => FollowIf(LevelType.Reach_Ball);

    /// <summary>The handler of <c>LoadNextLevel</c>: the level number it carries is not needed, the level data has it.</summary>
    public void OnLevelComplete(int Level) => Refresh();

    protected override void OnEnable()
    {
        GameEvents.OnScoreChange += OnScoreChange;
        GameEvents.LoadNextLevel += OnLevelComplete;
        GameEvents.OnBallPopNumberChanged += OnBallPopNumberChanged;
        GameEvents.OnBallMergeNumberChanged += OnBallMergeNumberChanged;
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        GameEvents.OnScoreChange -= OnScoreChange;
        GameEvents.LoadNextLevel -= OnLevelComplete;
        GameEvents.OnBallPopNumberChanged -= OnBallPopNumberChanged;
        GameEvents.OnBallMergeNumberChanged -= OnBallMergeNumberChanged;
    }

    private void FollowIf(LevelType type)
    {
        if (CurrentLevel?.levelType == type)
        {
            UpdateCurrentCompareValue();
        }
    }

    private void SetShowingCompareValue(float value) => CurrentShowingCompareValue = (int)MathF.Round(value);

    private void OnCompareValueStep()
    {
        UpdateGoalPlate();
        UpdateFill();
    }

    private void DropMidLevelGift()
    {
        if (GameplayGiftManager.instance is { } gifts)
        {
            gifts.DropGift(GiftTypes.General);
        }
        else
        {
            Logger.LogError("No gift manager to drop the mid-level gift", LogColor.Red);
        }

        if (HalfLevelGift is { } marker)
        {
            marker.Transform.ScaleTo(MarkerPopScale, MarkerPopTime)
                .SetEase(Ease.OutBack)
                .OnComplete(() => marker.Transform.ScaleTo(1f, MarkerSettleTime));
        }
    }
}
