using System.Globalization;
using System.Numerics;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

public enum AdKind
{
    RewardedVideo,
    Interstitial,
}

/// <summary>
/// The ad on screen: a full-window overlay above everything, with a dark blocking backdrop, a title,
/// a countdown and a close button. A video that counts down to zero is completed; closing it first earns
/// nothing. It lives across scene loads, and however it leaves the screen the SDK hears that it ended.
/// </summary>
public sealed class AdView : Component
{
    public const string ObjectName = "PublishingAd";

    /// <summary>An interstitial stays only a moment.</summary>
    public const float InterstitialSeconds = 0.5f;

    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.94f);
    private static readonly Color CloseColor = new(0.85f, 0.85f, 0.85f);

    private LavrelSdk? sdk;
    private Text countdown = null!;
    private int shownSeconds = -1;

    public AdKind Kind { get; private set; }

    public string Placement { get; private set; } = "";

    public float SecondsLeft { get; private set; }

    /// <summary>The close button; a press on it closes the ad early.</summary>
    public Button CloseButton { get; private set; } = null!;

    public string Title => Kind == AdKind.RewardedVideo ? "Rewarded video" : "Advertisement";

    public void Close() => End(completed: false);

    internal static AdView Create(LavrelSdk sdk, AdKind kind, string placement, float seconds)
    {
        var root = SdkUi.Canvas(ObjectName, SdkUi.AdSortingOrder);
        var view = root.GameObject.AddComponent<AdView>();
        view.sdk = sdk;
        view.Kind = kind;
        view.Placement = placement;
        view.SecondsLeft = seconds;
        view.Build(root);
        sdk.OnAdStarted(view);
        return view;
    }

    /// <summary>Forgets the SDK, so removing the view reports nothing (the SDK is being replaced).</summary>
    internal void Detach() => sdk = null;

    protected override void Update()
    {
        SecondsLeft = Math.Max(0, SecondsLeft - Time.UnscaledDeltaTime);
        if (SecondsLeft <= 0)
        {
            End(completed: Kind == AdKind.RewardedVideo);
            return;
        }

        ShowCountdown();
    }

    protected override void OnDestroy() => End(completed: false);

    private void Build(RectTransform root)
    {
        // The backdrop takes every press that misses the close button, so nothing of the game below is hit.
        var backdrop = UiKit.Stretched("Backdrop", root);
        UiKit.Picture(backdrop, null, Backdrop);
        backdrop.GameObject.AddComponent<Button>().OnClick.AddListener(() => sdk?.OnAdClicked(this));

        var title = UiKit.Element("Title", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 80), new Vector2(0, 80));
        UiKit.Label(title, Title, 40, Color.White, bold: true);

        var placement = UiKit.Element("Placement", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 40), new Vector2(0, 20));
        UiKit.Label(placement, Placement, 22, Color.Grey);

        var count = UiKit.Element("Countdown", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 60), new Vector2(0, -50));
        countdown = UiKit.Label(count, "", 30, Color.White);
        ShowCountdown();

        var close = UiKit.Element("Close", root, Vector2.One, Vector2.One, new Vector2(110, 56), new Vector2(-70, -44));
        UiKit.Picture(close, null, CloseColor);
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.OnClick.AddListener(Close);
        UiKit.Label(UiKit.Stretched("Label", close), "Close", 24, Color.Black, bold: true);
    }

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        var n = seconds.ToString(CultureInfo.InvariantCulture);
        countdown.Content = Kind == AdKind.RewardedVideo ? "Reward in " + n + " s" : n + " s";
    }

    private void End(bool completed)
    {
        var owner = sdk;
        if (owner == null)
        {
            return;
        }

        sdk = null;
        Objects.Destroy(GameObject);
        owner.OnAdEnded(this, completed);
    }
}
