using System.Numerics;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// Shows the cash balance in dollars while active; a button on its object opens the balance panel. A change
/// while it is on screen rolls the count to the new balance; a credit first flies its "+$" amount in, when
/// the counter has a <see cref="CreditFly"/>.
/// </summary>
public sealed class PPBalancerCounter : Component
{
    public const float RollSeconds = 0.7f;

    private const float PulseScale = 1.18f;

    public Text? PPBalanceTxt;

    /// <summary>The flying amount of a credit; only the counter on the screen's edge has one.</summary>
    public PPCreditFly? CreditFly;

    private int shownCents;
    private int targetCents;
    private Tween? roll;

    private static int BalanceCents => (int)MathF.Round(PPConstants.PPBalance * QZManager.CentsPerDollar);

    protected override void OnEnable()
    {
        GameEvents.OnPPBalanceChange += OnBalanceChange;
        shownCents = targetCents = BalanceCents;
        ShowBalance();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenBalancePanel);
        }
    }

    protected override void OnDisable()
    {
        GameEvents.OnPPBalanceChange -= OnBalanceChange;
        roll?.Kill();
        roll = null;
        Pulse(1f);
    }

    private static void OpenBalancePanel()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.ShowTotalBalancePanel();
    }

    private void OnBalanceChange()
    {
        var balance = BalanceCents;
        var gained = balance - targetCents;
        targetCents = balance;
        if (gained > 0 && CreditFly != null)
        {
            CreditFly.Fly("+" + QZManager.CurrencySign + TextUtil.ToString(gained / QZManager.CentsPerDollar), (RectTransform)Transform, Roll);
        }
        else
        {
            Roll();
        }
    }

    private void Roll()
    {
        roll?.Kill();
        var from = shownCents;
        var to = targetCents;
        roll = Tween.Float(0f, 1f, RollSeconds, t =>
        {
            shownCents = (int)MathF.Round(from + ((to - from) * t));
            ShowBalance();
            Pulse(1f + ((PulseScale - 1f) * MathF.Sin(MathF.PI * t)));
        }).SetTarget(GameObject).OnComplete(() => roll = null);
    }

    // The number swells while it counts; the counter itself keeps the size its layout gives it.
    private void Pulse(float scale)
    {
        if (PPBalanceTxt != null)
        {
            PPBalanceTxt.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void ShowBalance()
    {
        if (PPBalanceTxt != null)
        {
            PPBalanceTxt.Content = TextUtil.ToString(shownCents / QZManager.CentsPerDollar);
        }
    }
}
