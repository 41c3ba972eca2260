using System.Collections.Immutable;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;

namespace Tazzle.App;

/// <summary>
/// The bot's way through the cash screens. Every few seconds at the board or in the menu it looks at the balance and
/// the claims: when the balance covers an amount of either list that has no claim it makes a cash-out (balance panel,
/// the list, the row's cash out, an e-mail address, the claim, the confirmation); while a claim waits for videos it
/// often leaves a level's start panel for the menu to watch a few video gifts; once enough videos are in it opens
/// the list again, which completes the claim.
/// Now and then it only looks around (help, either list, a row too dear), then closes everything.
/// </summary>
public sealed partial class AutoplayBot
{
    public const string Email = "autoplay.bot@example.com";

    /// <summary>Seconds of game time between two looks at the balance and the claims.</summary>
    public const double CashCheckInterval = 10;

    /// <summary>Chance, at a look that finds nothing to do, of opening the cash screens only to look around.</summary>
    public const double BrowseChance = 0.03;

    /// <summary>Videos watched in a row on a visit to the menu made for them while a claim waits, before the bot plays again.</summary>
    public const int VideoBatch = 8;

    public static readonly string BalanceCounterPath = CashPanelsBuilder.HudCanvasName + "/PPBalanceCounter";

    private static readonly ImmutableArray<(RedeemAccount Account, int First, int Last)> Lists =
    [
        (RedeemAccount.Paypal, PPRedeemPanel.PaypalFirstIndex, PPRedeemPanel.PaypalLastIndex),
        (RedeemAccount.Amazon, PPRedeemPanel.AmazonFirstIndex, PPRedeemPanel.AmazonLastIndex),
    ];

    private CashVisit cashVisit;
    private RedeemAccount cashAccount;
    private string? cashoutItem;
    private bool needsVideos;
    private bool videoVisit;
    private double nextCashCheck;
    private int browseSteps;

    private enum CashVisit
    {
        None,
        Browse,
        Cashout,
        Complete,
    }

    /// <summary>Opens the balance panel when the plan wants a visit; the screens' answers do the rest.</summary>
    private bool VisitCash()
    {
        if (Time.Now < nextCashCheck || !PPConstants.IsPPActive || UiQuery.Find(BalanceCounterPath) is not { } counter)
        {
            return false;
        }

        nextCashCheck = Time.Now + CashCheckInterval;
        PlanCash();
        if (cashVisit != CashVisit.None && Press(counter))
        {
            LookAgain();
            return true;
        }

        cashVisit = CashVisit.None;
        return false;
    }

    /// <summary>
    /// Looks at the items of both lists in list order: a running claim with its videos in, else the dearest amount
    /// the balance covers that has no claim in its list.
    /// </summary>
    private void PlanCash()
    {
        cashVisit = CashVisit.None;
        cashoutItem = null;
        needsVideos = false;
        var balance = PPConstants.PPBalance;
        var videos = QZCashbackManager.GetAchievementValue();
        foreach (var (account, first, last) in Lists)
        {
            for (var i = first; i <= last; i++)
            {
                // Past the rule's items the rule answers with its first one.
                if (QZCashbackManager.GetRedeemReward(i) is not { } item || (i != 0 && item.name == "g0"))
                {
                    break;
                }

                var record = QZGreenLight.GetCashbackReward(item.name);
                if (record is { rewardStatus: CashBackRewardStatus.Claiming, timerObject: { } timer } && record.redeemAccount == account)
                {
                    if (timer.TimeLeft > 0 && videos >= item.value)
                    {
                        (cashVisit, cashAccount) = (CashVisit.Complete, account);
                        return;
                    }

                    needsVideos |= timer.TimeLeft > 0;
                }
                else if ((record == null || record.redeemAccount != account || record.timerObject == null)
                    && balance > item.value / QZManager.CentsPerDollar)
                {
                    (cashoutItem, cashAccount) = (item.name, account);
                }
            }
        }

        if (cashoutItem != null)
        {
            cashVisit = CashVisit.Cashout;
        }
        else if (random.NextDouble() < BrowseChance)
        {
            cashVisit = CashVisit.Browse;
            browseSteps = 1 + random.Next(2);
        }
    }

    private bool AnswerBalance()
    {
        const string panel = BalancePanelName + Window;
        switch (cashVisit)
        {
            case CashVisit.Cashout or CashVisit.Complete:
                return Press(panel + (cashAccount == RedeemAccount.Paypal ? "Paypal" : "Amazon"));
            case CashVisit.Browse when browseSteps > 0:
                browseSteps--;
                var roll = random.NextDouble();
                return Press(panel + (roll < 0.3 ? "Help" : roll < 0.7 ? "Paypal" : "Amazon"));
            default:
                cashVisit = CashVisit.None;
                return Press(panel + "Close");
        }
    }

    /// <summary>Cashes out the planned row, or looks at a row while looking around; otherwise (a claim just completed by this build) closes.</summary>
    private bool AnswerRedeemList(string panel)
    {
        if (cashVisit == CashVisit.Cashout)
        {
            if (UiQuery.Find(panel + Window + "List/" + cashoutItem + "/CashOut") is { } row)
            {
                return Press(row);
            }

            cashVisit = CashVisit.None;
        }
        else if (cashVisit == CashVisit.Browse && browseSteps > 0)
        {
            browseSteps--;
            if (UiQuery.Find(panel + Window + "List") is { Transform.ChildCount: > 0 } list)
            {
                var row = list.Transform.GetChild(random.Next(list.Transform.ChildCount)).GameObject;
                if (Press(row.Transform.Find("CashOut")?.GameObject ?? row))
                {
                    return true;
                }
            }
        }
        else
        {
            cashVisit = CashVisit.None;
        }

        return Press(panel + Window + "Close");
    }

    /// <summary>Types the address into the empty field and submits it; an error under the field, or a visit that only looks, closes the panel.</summary>
    private bool AnswerEmail(string panel)
    {
        var window = panel + Window;
        var field = UiQuery.Find(window + "Email")?.GetComponent<InputField>();
        if (cashVisit != CashVisit.Cashout || field == null || UiQuery.Find(window + "Error") != null || field.Text.Length > 0 && field.Text != Email)
        {
            EndVisitUnlessLooking();
            return Press(window + "Close");
        }

        if (field.Text.Length == 0)
        {
            // The press focuses the field, and the focused field takes the text typed in the same frame.
            if (Press(field.GameObject))
            {
                foreach (var c in Email)
                {
                    Input.FeedText(c);
                }
            }

            return false;
        }

        if (!Press(window + "Submit"))
        {
            return false;
        }

        cashVisit = CashVisit.None;
        return true;
    }

    private bool AnswerNotEnough()
    {
        EndVisitUnlessLooking();
        return Press(NotEnoughPanelName + Window + "KeepPlaying");
    }

    /// <summary>A cash-out that cannot go on ends; a visit that only looks around goes on with its steps.</summary>
    private void EndVisitUnlessLooking()
    {
        if (cashVisit != CashVisit.Browse)
        {
            cashVisit = CashVisit.None;
        }
    }
}
