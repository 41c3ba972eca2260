using System.Collections.Immutable;
using Tazzle.Content.Builders;

namespace Tazzle.App;

/// <summary>The bot's answers to the pop-ups: every screen the game can open, found by the name of its root.</summary>
public sealed partial class AutoplayBot
{
    public const double ResumeChance = 0.6;

    /// <summary>Chance of turning a cash offer down instead of taking it.</summary>
    public const double DeclineOfferChance = 0.2;

    /// <summary>Chances of leaving for the menu from a level's start panel, and of doing so while a claim waits for videos.</summary>
    public const double MenuVisitChance = 0.1;
    public const double VideoVisitChance = 0.5;

    public const double PauseResumeChance = 0.7;
    public const double PauseRestartChance = 0.15;
    public const double CompleteCloseChance = 0.2;

    public const string DailyRewardPanelName = "PPDailyRewardPanel";
    public const string InstructionsPanelName = "PPInstructionsPanel";
    public const string NotEnoughPanelName = "PPCashoutPanel";
    public const string BalancePanelName = "PPTotalBalancePanel";
    public static readonly IReadOnlyList<string> RedeemPanelNames = ["PPRedeemPanelPaypal", "PPRedeemPanelAmazon"];
    public static readonly IReadOnlyList<string> EmailPanelNames = ["PPEnterEmailPanelPaypal", "PPEnterEmailPanelAmazon"];
    public static readonly IReadOnlyList<string> ConfirmationPanelNames = ["PPRedeemConfirmationPanelPaypal", "PPRedeemConfirmationPanelAmazon"];

    private const string Window = "/Window/";

    private static readonly ImmutableArray<string> DayCollectPaths =
        [.. Enumerable.Range(1, 7).Select(day => DailyRewardPanelName + Window + "Day" + day + "/Collect")];

    private const string StartClosePath = GameplayPanelsBuilder.StartClosePath;
    private const string CompleteClosePath = GameplayPanelsBuilder.CompleteClosePath;
    private const string PauseResumePath = GameplayPanelsBuilder.PauseResumePath;
    private const string PauseRestartPath = GameplayPanelsBuilder.PauseRestartPath;
    private const string PauseHomePath = GameplayPanelsBuilder.PauseHomePath;
    private static readonly string GiftCollectPath = ItemsBuilder.GiftPanelName + "/" + GameplayPanelsBuilder.CardName + "/" + ItemsBuilder.CollectName;

    private readonly Dictionary<string, Func<bool>> answers;

    /// <summary>The button picked for the screen on top; picked again when another screen comes up.</summary>
    private string? choice;

    /// <summary>
    /// The screen drawn over every other: of the canvases from the top down, the last open child that is a screen
    /// the bot knows. Canvases and their children are in draw order, so the answer holds for any layout.
    /// </summary>
    private string? TopScreen()
    {
        var canvases = Canvas.Active;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c].Transform;
            for (var i = canvas.ChildCount - 1; i >= 0; i--)
            {
                var child = canvas.GetChild(i).GameObject;
                if (child.ActiveSelf && child.Exists() && answers.ContainsKey(child.Name))
                {
                    return child.Name;
                }
            }
        }

        return null;
    }

    /// <summary>Once the screen has been up for a moment, its answer runs; an answer that moved the screen on waits again next time.</summary>
    private void Answer(string screen)
    {
        if (Settled(screen, PanelDelay) && answers[screen]())
        {
            LookAgain();
        }
    }

    /// <summary>Each answer returns true when it pressed what moves the screen on, false to look again next time.</summary>
    private Dictionary<string, Func<bool>> Answers()
    {
        var table = new Dictionary<string, Func<bool>>
        {
            [CashPanelsBuilder.RewardPanelName] = AnswerOffer,
            [DailyRewardPanelName] = AnswerDailyReward,
            [InstructionsPanelName] = () => Press(InstructionsPanelName + Window + "GotIt"),
            [NotEnoughPanelName] = AnswerNotEnough,
            [BalancePanelName] = AnswerBalance,
            [ItemsBuilder.GiftPanelName] = () => Press(GiftCollectPath),
            [GameplayPanelsBuilder.PausePanelName] = AnswerPause,
            [GameplayPanelsBuilder.GameoverPanelName] = AnswerGameover,
            [GameplayPanelsBuilder.CompletePanelName] = () => Press(choice ??= random.NextDouble() < CompleteCloseChance ? CompleteClosePath : GameplayPanelsBuilder.CollectPath),
            [GameplayPanelsBuilder.StartPanelName] = AnswerStart,

            // The board is being cleaned for the next level; the ribbon goes by itself.
            [GameplayPanelsBuilder.RibbonName] = static () => false,
        };
        foreach (var panel in RedeemPanelNames)
        {
            table[panel] = () => AnswerRedeemList(panel);
        }

        foreach (var panel in EmailPanelNames)
        {
            table[panel] = () => AnswerEmail(panel);
        }

        foreach (var panel in ConfirmationPanelNames)
        {
            table[panel] = () => Press(panel + Window + "Ok");
        }

        return table;
    }

    /// <summary>An offer is taken directly or by video, whichever it shows, and now and then declined.</summary>
    private bool AnswerOffer()
    {
        choice ??= random.NextDouble() < DeclineOfferChance ? CashPanelsBuilder.DeclinePath
            : UiQuery.Find(CashPanelsBuilder.DirectCollectPath) != null ? CashPanelsBuilder.DirectCollectPath
            : CashPanelsBuilder.VideoCollectPath;
        return Press(choice);
    }

    /// <summary>Claims the day that is due (the only day button that takes presses), else closes the panel.</summary>
    private bool AnswerDailyReward()
    {
        foreach (var day in DayCollectPaths)
        {
            if (Press(day))
            {
                return true;
            }
        }

        return Press(DailyRewardPanelName + Window + "Close");
    }

    /// <summary>The menu's options panel only closes; in play the pause mostly resumes, sometimes restarts, sometimes goes home.</summary>
    private bool AnswerPause()
    {
        if (UiQuery.Find(PauseHomePath) == null)
        {
            return Press(PauseResumePath);
        }

        var roll = random.NextDouble();
        return Press(choice ??= roll < PauseResumeChance ? PauseResumePath : roll < PauseResumeChance + PauseRestartChance ? PauseRestartPath : PauseHomePath);
    }

    /// <summary>Game over: resume by video sometimes when one is ready, restart otherwise.</summary>
    private bool AnswerGameover()
    {
        choice ??= CanResume() && random.NextDouble() < ResumeChance ? GameplayPanelsBuilder.ResumePath : GameplayPanelsBuilder.RestartPath;
        if (!Press(choice))
        {
            return false;
        }

        RunStats.Add(choice == GameplayPanelsBuilder.ResumePath ? "botResumes" : "botRestarts");
        return true;
    }

    /// <summary>The panel made its resume button pressable when it opened, if a video was ready then.</summary>
    private static bool CanResume() => UiQuery.Find(GameplayPanelsBuilder.ResumePath)?.GetComponent<Button>() is { } resume && resume.IsInteractable();

    /// <summary>Play, or now and then (often while a claim waits for videos) a visit to the menu.</summary>
    private bool AnswerStart()
    {
        if (choice == null)
        {
            videoVisit = needsVideos && random.NextDouble() < VideoVisitChance;
            choice = videoVisit || random.NextDouble() < MenuVisitChance ? StartClosePath : GameplayPanelsBuilder.PlayPath;
        }

        return Press(choice);
    }
}
