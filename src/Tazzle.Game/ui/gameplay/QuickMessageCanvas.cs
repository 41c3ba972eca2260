using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Shows short toast messages (such as "Ad is not available") in any scene: it is kept across scene loads
/// and, while active, follows <c>ShowQuickMessage</c>. A toast rests where it covers no button or text of what is
/// open beneath it (on a crowded screen no button; see <see cref="ClearSpot"/>): above the open panel, else where the scene wants its toasts (<see cref="QuickMessageSpot"/>), else
/// at its authored height, else at the clear height nearest to the first of these. When something opens under it, it
/// moves to such a place, or goes when there is none. Its animation rises its body into that place.
/// </summary>
public sealed class QuickMessageCanvas : Component
{
    public const string StartState = "Start";

    public Text? MessageText;

    public Animator? MessageTextAnimator;

    /// <summary>Reference units the toast's body rises into its place by; it keeps them clear too.</summary>
    public float Rise;

    // Whether the toast found a clear place; one shown where none was is left there.
    private bool placedClear;

    public void ShowMessage(string message)
    {
        if (MessageText == null || MessageTextAnimator == null)
        {
            return;
        }

        MessageText.Content = message;
        MessageTextAnimator.GameObject.SetActive(true);
        Place((RectTransform)MessageTextAnimator.Transform, force: true);
        MessageTextAnimator.Play(StartState);
    }

    protected override void Awake() => Objects.DontDestroyOnLoad(GameObject);

    protected override void OnEnable() => GameEvents.ShowQuickMessage += ShowMessage;

    protected override void OnDisable() => GameEvents.ShowQuickMessage -= ShowMessage;

    protected override void Update()
    {
        if (MessageTextAnimator is { GameObject.ActiveSelf: true } animator)
        {
            Place((RectTransform)animator.Transform, force: false);
        }
    }

    /// <summary>Sets the toast's resting place, anchored where it was authored; unless forced, only when its place is no longer clear.</summary>
    private void Place(RectTransform toast, bool force)
    {
        if (toast.Parent is not RectTransform canvas)
        {
            return;
        }

        var area = canvas.ScreenRect;
        var k = canvas.ScreenScale.Y;
        var anchored = area.Y + toast.AnchorMin.Y * area.Height;
        var size = toast.SizeDelta * canvas.ScreenScale;
        var rise = Rise * k;
        var x = area.X + area.Width / 2f;
        var at = anchored + toast.AnchoredPosition.Y * k;
        if (!force && (!placedClear || ClearSpot.IsClear(toast, x, size, rise, at)))
        {
            return;
        }

        var wanted = new List<float>(3);
        if (ClearSpot.AbovePanel(toast, size, rise) is { } above)
        {
            wanted.Add(above);
        }

        if (Objects.FindFirst<QuickMessageSpot>()?.Transform is RectTransform spot)
        {
            var r = spot.ScreenRect;
            wanted.Add(r.Y + r.Height / 2f);
        }

        wanted.Add(anchored);
        var y = ClearSpot.Find(toast, x, size, rise, wanted);
        placedClear = y != null;
        if (y == null && !force)
        {
            // What opened under it leaves it no place: the message has had its moment.
            toast.GameObject.SetActive(false);
            return;
        }

        // With no clear place it shows where it was wanted first, kept inside the frame: above a tall panel is off the window.
        var frame = ScreenFrame.Current;
        var fallback = Math.Clamp(wanted[0], frame.Y + size.Y / 2f, Math.Max(frame.Y + size.Y / 2f, frame.YMax - size.Y / 2f));
        toast.AnchoredPosition = new Vector2(0f, ((y ?? fallback) - anchored) / k);
    }
}
