/*
 * Each frame, maps the two SDKs' start-up state to a caption and writes it with the clock's dots,
 * only when either has changed.
 */
using System.Collections.Immutable;
using Tazzle.CashReward;
using Tazzle.Qzsdk;

namespace Tazzle.App;

/// <summary>Tells the player which start-up step the splash screen waits for, with dots that count up.</summary>
public sealed class SplashProgress : Component
{
    public const float DotSeconds = 0.4f;

    private static readonly ImmutableArray<string> Steps = ["Starting", "Connecting", "Loading rewards", "Almost ready"];
    private static readonly ImmutableArray<string> Dots = ["", ".", "..", "..."];

    public Text? StatusText;

    /// <summary>
    /// -1 matches no step, so the first update that has a text writes it.
    /// </summary>
    private int shownStep = -1;
    private int shownDots = -1;

    /// <summary>
    /// Indexes Steps, so results must stay within 0 to 3.
    /// </summary>
    private static int CurrentStep() =>
        !PPConstants.IsLavrelInitialised ? 0
        : QzSdk.GetQzStatus() switch
        {
            QzStatus.INITING => 2,
            QzStatus.QZ_OPEN or QzStatus.QZ_CLOSE => 3,
            _ => 1,
        };

    protected override void Update()
    {
        var step = CurrentStep();
        // At 1.3 s, 3.25 truncates to three dots; at 1.7 s, 4 wraps to none.
        var dots = (int)(Time.UnscaledNow / DotSeconds) % Dots.Length;
        if (StatusText == null || (step == shownStep && dots == shownDots))
        {
            return;
        }

        shownStep = step;
        shownDots = dots;
        StatusText.Content = Steps[step] + Dots[dots];
    }
}
