using System.Net;
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward;

/// <summary>
/// A fresh engine, event hub, reward SDK and server clock per test, booted in a test environment: an in-memory reward
/// service; a seekable real-time clock (<see cref="Realtime"/>); a private data folder; a captured log; and the
/// results counted.
/// </summary>
public abstract class CashTest : IDisposable
{
    /// <summary>2024-05-01T12:00:00Z.</summary>
    protected const long ServerMs = 1714564800000;

    protected static readonly DateTime ServerTime = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    protected CashTest()
    {
        Http = new FakeHttp(Serve);
        Env = new TestEnvironment { RealtimeSinceStartup = 100, Http = Http };
        GameBoot.Start(new GameBootOptions
        {
            FirstScene = null,
            RewardService = new QzSettings("http://service.test", QzSamples.Secret),
            Environment = Env,
        });
        Log.AddSink(LogCapture);
        GameEvents.OnPPResultReceived += () => Results++;
    }

    protected TestEnvironment Env { get; }

    /// <summary>Seconds of the engine's real-time clock.</summary>
    protected double Realtime
    {
        get => Env.RealtimeSinceStartup;
        set => Env.RealtimeSinceStartup = value;
    }

    protected string DataDir => Env.DataFolder;

    protected CaptureLogSink LogCapture { get; } = new();

    protected IEnumerable<string> Lines => LogCapture.Lines.Select(l => l.Line);

    protected FakeHttp Http { get; }

    /// <summary>Answers of the in-memory service; tests replace them.</summary>
    protected Func<FakeHttp.Request, FakeHttp.Reply> RuleReply { get; set; } = _ => FakeHttp.Ok(CashSamples.Rules());

    protected Func<FakeHttp.Request, FakeHttp.Reply> TimeReply { get; set; } = _ => FakeHttp.Ok(QzSamples.Time(ServerMs));

    /// <summary>How often <c>OnPPResultReceived</c> was raised.</summary>
    protected int Results { get; private set; }

    /// <summary>A main manager with its switches, as the splash scene would hold it.</summary>
    protected static MainManager Shell(MainManagerSwitches switches)
    {
        var main = Objects.Build(() =>
        {
            var m = new GameObject("MainManager").AddComponent<MainManager>();
            m.Apply(switches);
            return m;
        });
        return main;
    }

    /// <summary>Opens the reward SDK and fetches the server time through the cash layer's own callbacks.</summary>
    protected void OpenCashLayer()
    {
        if (QzSdk.instance == null)
        {
            QzSdk.Create();
        }

        QzSdk.Init(QzSamples.Info(), QZManager.OpenQzSuccess, QZManager.OpenQzFail);
        StepUntil(() => Results > 0, "the start-up result");
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>Steps 1/60 s frames for <paramref name="seconds"/> of engine time.</summary>
    protected static void Seconds(double seconds)
    {
        var until = Time.Now + seconds - 1e-6;
        while (Time.Now < until)
        {
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the in-memory service answers within a few.</summary>
    protected static void StepUntil(Func<bool> done, string what)
    {
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < 600, what + " did not come within 600 frames");
            EngineLoop.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        Env.Dispose();
        GC.SuppressFinalize(this);
    }

    private FakeHttp.Reply Serve(FakeHttp.Request request) => request.Path switch
    {
        QzSamples.RulePath => RuleReply(request),
        QzSamples.TimePath => TimeReply(request),
        _ => FakeHttp.Status(HttpStatusCode.NotFound),
    };
}
