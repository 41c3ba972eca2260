using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>
/// Stand-in for the device's publishing SDK: init, login, attribution data, player id, analytics,
/// rewarded videos, interstitials and a banner. Every callback runs on the main thread at the start of a
/// later frame, in the order it was raised; the caller never sees an answer inside its own call.
/// </summary>
public sealed class LavrelSdk
{
    public const int ErrorNoFill = 1;
    public const int ErrorPlayback = 2;
    public const int ErrorNotInitialised = 3;
    public const int ErrorRefused = 4;

    /// <summary>The file in the data folder that keeps the player id.</summary>
    public const string PlayerIdFileName = PlayerId.FileName;

    /// <summary>The largest player id file the SDK reads; a larger one is replaced by a new id.</summary>
    public const int PlayerIdMaxBytes = PlayerId.MaxFileBytes;

    private static LavrelSdk? instance;

    private readonly string dataDir;
    private readonly Action<string>? answered;
    private readonly AnalyticsLog analytics;
    private readonly HashSet<(AdKind Kind, string Placement)> loaded = [];
    private readonly Queue<(AdKind Kind, string Placement)> waiting = new();
    private Action<IReadOnlyDictionary<string, string>>? attributionListener;
    private IRewardedVideoListener? videoListener;
    private IInterstitialAdListener? interstitialListener;
    private string? puid;
    private bool attributionScheduled;
    private AdView? showing;
    private BannerView? banner;

    private LavrelSdk(PublishingSettings settings, string dataDir, Action<string>? answered)
    {
        Settings = settings;
        this.dataDir = dataDir;
        this.answered = answered;
        analytics = new AnalyticsLog(Path.Combine(dataDir, AnalyticsLog.FileName));
    }

    public PublishingSettings Settings { get; }

    public bool IsInitialised { get; private set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>True once the attribution map has been handed to a listener.</summary>
    public bool AttributionDelivered { get; private set; }

    public int VideosCompleted { get; private set; }

    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => analytics.Events;

    /// <summary>The ad on screen, if any: a bot may press its close button or wait for it.</summary>
    public AdView? ShowingAd => showing != null && showing.Exists() ? showing : null;

    public BannerPosition? Banner => banner != null && banner.Exists() ? banner.Position : null;

    /// <summary>The shared instance; made with default settings and the application's data folder on first use.</summary>
    public static LavrelSdk GetInstance() => instance ??= new LavrelSdk(PublishingSettings.Default, Application.PersistentDataPath, null);

    /// <summary>
    /// Replaces the shared instance: hosts call it once at start, tests for each run. <paramref name="answered"/> hears
    /// each answer, named with what it carries, just before its callback runs.
    /// </summary>
    public static LavrelSdk Install(PublishingSettings settings, string? dataDir = null, Action<string>? answered = null)
    {
        instance?.RemoveViews();
        instance = new LavrelSdk(settings, dataDir ?? Application.PersistentDataPath, answered);
        return instance;
    }

    /// <summary>Forgets the shared instance; the next <see cref="GetInstance"/> makes a default one.</summary>
    public static void Reset() => instance = null;

    public void Init(Action onSuccess, Action<SdkError> onFailed)
    {
        if (Settings.InitNeverAnswers)
        {
            return;
        }

        if (Settings.InitFails)
        {
            Answer("init failed", () => onFailed(new SdkError(ErrorRefused, "init failed (simulated)")));
            return;
        }

        Answer("init", () =>
        {
            IsInitialised = true;
            onSuccess();
            ScheduleAttribution();
        });
    }

    public void Login(Action onSuccess, Action<SdkError> onFailed)
    {
        if (!IsInitialised || Settings.LoginFails)
        {
            var error = IsInitialised ? new SdkError(ErrorRefused, "login failed (simulated)") : new SdkError(ErrorNotInitialised, "not initialised");
            Answer("login failed: " + error.Message, () => onFailed(error));
            return;
        }

        Answer("login", () =>
        {
            IsLoggedIn = true;
            onSuccess();
        });
    }

    /// <summary>The attribution map is delivered once per run, after init, to the listener set then.</summary>
    public void SetAFDataUpdatedListener(Action<IReadOnlyDictionary<string, string>> listener)
    {
        attributionListener = listener;
        ScheduleAttribution();
    }

    public string GetPuid() => puid ??= PlayerId.LoadOrCreate(dataDir);

    public void LogCustomEvent(string name, IReadOnlyDictionary<string, string>? data) => analytics.Custom(name, data);

    public void LogStartLevel(string levelName) => analytics.StartLevel(levelName);

    public void SetRewardedVideoListener(IRewardedVideoListener listener) => videoListener = listener;

    public void SetInterstitialAdListener(IInterstitialAdListener listener) => interstitialListener = listener;

    public bool HasRewardedVideo(string placement) => IsReady(AdKind.RewardedVideo, placement);

    public bool HasInterstitial(string placement) => IsReady(AdKind.Interstitial, placement);

    /// <summary>Plays a video; one asked for while another is on screen plays after it.</summary>
    public void ShowRewardVideoAd(string placement)
    {
        var (code, message) = !IsInitialised ? (ErrorNotInitialised, "not initialised")
            : !IsReady(AdKind.RewardedVideo, placement) ? (ErrorNoFill, "no video ready")
            : Settings.PlaybackFails ? (ErrorPlayback, "playback failed (simulated)")
            : (0, "");
        if (code != 0)
        {
            loaded.Remove((AdKind.RewardedVideo, placement));
            Answer("video error " + placement + ": " + message, () => videoListener?.OnRewardedVideoPlaybackError(placement, code, message));
            return;
        }

        Enqueue(AdKind.RewardedVideo, placement);
    }

    /// <summary>Shows an interstitial when one is ready; otherwise nothing happens, as the listener has no error callback.</summary>
    public void ShowInterstitialAd(string placement)
    {
        if (!IsReady(AdKind.Interstitial, placement) || Settings.PlaybackFails)
        {
            loaded.Remove((AdKind.Interstitial, placement));
            return;
        }

        Enqueue(AdKind.Interstitial, placement);
    }

    public void ShowBanner(BannerPosition position)
    {
        if (banner != null && banner.Exists())
        {
            banner.Position = position;
            return;
        }

        banner = BannerView.Create(position);
    }

    public void DismissBanner()
    {
        if (banner != null)
        {
            Objects.Destroy(banner.GameObject);
            banner = null;
        }
    }

    /// <summary>Closes the video on screen before it completes (it earns nothing); false when none is showing.</summary>
    public bool CloseCurrentVideo()
    {
        if (ShowingAd is not { Kind: AdKind.RewardedVideo } ad)
        {
            return false;
        }

        ad.Close();
        return true;
    }

    internal void OnAdStarted(AdView ad)
    {
        var info = Info(ad);
        if (ad.Kind == AdKind.RewardedVideo)
        {
            Answer("video started " + ad.Placement, () => videoListener?.OnRewardedVideoStarted(ad.Placement, info));
        }
        else
        {
            Answer("interstitial shown " + ad.Placement, () => interstitialListener?.OnInterstitialShown(ad.Placement, info));
        }
    }

    internal void OnAdClicked(AdView ad)
    {
        var info = Info(ad);
        if (ad.Kind == AdKind.RewardedVideo)
        {
            Answer("video clicked " + ad.Placement, () => videoListener?.OnRewardedVideoClicked(ad.Placement, info));
        }
        else
        {
            Answer("interstitial clicked " + ad.Placement, () => interstitialListener?.OnInterstitialClicked(ad.Placement, info));
        }
    }

    /// <summary>The ad left the screen; <paramref name="completed"/> when a video ran to its end.</summary>
    internal void OnAdEnded(AdView ad, bool completed)
    {
        var info = Info(ad);
        if (ad.Kind == AdKind.RewardedVideo)
        {
            if (completed)
            {
                VideosCompleted++;
                Answer("video completed " + ad.Placement, () => videoListener?.OnRewardedVideoCompleted(ad.Placement, info));
            }

            Answer("video closed " + ad.Placement, () => videoListener?.OnRewardedVideoClosed(ad.Placement, info));
        }
        else
        {
            Answer("interstitial dismissed " + ad.Placement, () => interstitialListener?.OnInterstitialDismissed(ad.Placement, info));
        }

        if (showing == ad)
        {
            showing = null;
            ShowNext();
        }
    }

    private static AdInfo Info(AdView ad) =>
        new("simulated", ad.Kind == AdKind.RewardedVideo ? "rv-" + ad.Placement : "int-" + ad.Placement, ad.Placement);

    /// <summary>Callbacks wait for a later frame; the main-thread queue keeps them in order.</summary>
    private void Answer(string what, Action callback) => MainThread.Post(() =>
    {
        answered?.Invoke(what);
        callback();
    });

    private bool IsReady(AdKind kind, string placement)
    {
        if (!IsInitialised)
        {
            return false;
        }

        if (Settings.AdFill >= 1 || loaded.Contains((kind, placement)))
        {
            return true;
        }

        // Only a partial fill draws from the shared generator, so "always" and "never" leave seeded runs untouched.
        if (Settings.AdFill <= 0 || Tazzle.Engine.Random.Value >= Settings.AdFill)
        {
            return false;
        }

        loaded.Add((kind, placement));
        return true;
    }

    private void Enqueue(AdKind kind, string placement)
    {
        loaded.Remove((kind, placement));
        waiting.Enqueue((kind, placement));
        if (ShowingAd == null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        var (kind, placement) = waiting.Dequeue();
        var seconds = kind == AdKind.RewardedVideo ? Settings.VideoSeconds : AdView.InterstitialSeconds;
        showing = AdView.Create(this, kind, placement, seconds);
    }

    private void ScheduleAttribution()
    {
        if (!IsInitialised || attributionListener == null || attributionScheduled || Settings.Attribution == null)
        {
            return;
        }

        attributionScheduled = true;
        var map = new Dictionary<string, string>(Settings.Attribution);
        // Keys sorted as plain strings: sorting the pairs themselves compiles a sort of its own on the frame that does it.
        var keys = new List<string>(map.Keys);
        keys.Sort(StringComparer.Ordinal);
        Answer("attribution " + string.Join(",", keys.Select(k => k + "=" + map[k])), () =>
        {
            AttributionDelivered = true;
            attributionListener?.Invoke(map);
        });
    }

    private void RemoveViews()
    {
        if (showing != null && showing.Exists())
        {
            showing.Detach();
            Objects.Destroy(showing.GameObject);
        }

        DismissBanner();
    }
}
