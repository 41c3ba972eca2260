using System.Numerics;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// Keeps a currency sign just before an amount whose text the panels set, and the pair centred where the
/// amount was placed. Widths are estimated from the bold face's advances: digits and the sign about 0.7 em,
/// separators about 0.38 em.
/// </summary>
public sealed class PPAmountSign : Component
{
    private const float DigitEm = 0.7f;
    private const float SeparatorEm = 0.38f;

    public Text? Amount;

    public RectTransform? Sign;

    private string? placedFor;
    private float centreX;
    private bool centreTaken;

    protected override void LateUpdate()
    {
        if (Amount == null || Sign == null || Amount.Content == placedFor)
        {
            return;
        }

        var amount = Amount.RectTransform;
        if (!centreTaken)
        {
            centreX = amount.AnchoredPosition.X;
            centreTaken = true;
        }

        placedFor = Amount.Content;
        var size = Amount.FontSize;
        var width = placedFor.Sum(c => char.IsDigit(c) ? DigitEm : SeparatorEm) * size;
        var signWidth = DigitEm * size;
        var amountX = centreX + signWidth / 2f;
        amount.AnchoredPosition = new Vector2(amountX, amount.AnchoredPosition.Y);
        Sign.AnchoredPosition = new Vector2(amountX - width / 2f - Sign.SizeDelta.X / 2f, Sign.AnchoredPosition.Y);
    }
}
