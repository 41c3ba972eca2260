using System.Numerics;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

/// <summary>
/// A fresh engine and event hub in a test environment, a publishing SDK stand-in with the run's data folder, a
/// captured log, and the ad-view count redirected to <see cref="AdTimes"/>.
/// </summary>
public abstract class PublishingTest : IDisposable
{
    protected PublishingTest()
    {
        RunEnvironment.Enter(Env);
        LavrelAds.IncreaseAchievements = n => AdTimes += n;
        Log.AddSink(LogCapture);
    }

    protected TestEnvironment Env { get; } = new();

    protected string DataDir => Env.DataFolder;

    protected CaptureLogSink LogCapture { get; } = new();

    protected int AdTimes { get; private set; }

    protected List<string> QuickMessages { get; } = [];

    protected static LavrelSdk Sdk => LavrelSdk.GetInstance();

    /// <summary>A stand-in with <paramref name="settings"/>, initialised and past its init frame.</summary>
    protected LavrelSdk Start(PublishingSettings? settings = null)
    {
        var sdk = LavrelSdk.Install(settings ?? PublishingSettings.Default, DataDir);
        sdk.Init(() => { }, _ => { });
        Frames(1);
        return sdk;
    }

    /// <summary>The ads bridge on an object with the scene's audio listener, listening for quick messages.</summary>
    protected LavrelAds CreateAds()
    {
        var go = new GameObject("Ads");
        go.AddComponent<AudioListener>();
        var ads = go.AddComponent<LavrelAds>();
        GameEvents.ShowQuickMessage += QuickMessages.Add;
        return ads;
    }

    protected static bool SoundOn(LavrelAds ads) => ads.GetComponent<AudioListener>()!.Enabled;

    protected static void Frames(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(dt);
        }
    }

    /// <summary>Steps 1/60 s frames until <paramref name="seconds"/> more of engine time have passed.</summary>
    protected static void Seconds(double seconds)
    {
        var until = Time.UnscaledNow + seconds - 1e-6;
        while (Time.UnscaledNow < until)
        {
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>A press and release at the centre of the element's screen rect, through the real input path.</summary>
    protected static void Press(Component element)
    {
        var r = ((RectTransform)element.Transform).ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Input.FeedPointerDown(centre);
        Input.FeedPointerUp(centre);
        Frames(1);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        Env.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records every ad callback as a line such as "completed:Merge".</summary>
internal sealed class RecordingListener : IRewardedVideoListener, IInterstitialAdListener
{
    public List<string> Calls { get; } = [];

    public void OnRewardedVideoStarted(string placement, AdInfo info) => Calls.Add("started:" + placement);

    public void OnRewardedVideoCompleted(string placement, AdInfo info) => Calls.Add("completed:" + placement);

    public void OnRewardedVideoPlaybackError(string placement, int errorCode, string message) => Calls.Add($"error{errorCode}:{placement}");

    public void OnRewardedVideoClosed(string placement, AdInfo info) => Calls.Add("closed:" + placement);

    public void OnRewardedVideoClicked(string placement, AdInfo info) => Calls.Add("clicked:" + placement);

    public void OnInterstitialShown(string placement, AdInfo info) => Calls.Add("shown:" + placement);

    public void OnInterstitialDismissed(string placement, AdInfo info) => Calls.Add("dismissed:" + placement);

    public void OnInterstitialClicked(string placement, AdInfo info) => Calls.Add("iclicked:" + placement);
}
