/*
 * Runs the SDK end to end over real HTTP against a reward service started for each test.
 * InitializeAsync starts the service, points QzSdk at its address and sets the clock; DisposeAsync
 * stops it. Start then creates and opens the SDK, and the callbacks fill outcomes and uploads.
 * Replies take an unknown number of frames, so the tests wait with StepUntil for a condition and
 * do not count frames.
 */
using Tazzle.Qzsdk;
using Tazzle.RewardService;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>The SDK against the reward service on 127.0.0.1, stepping the engine while replies travel.</summary>
public sealed class QzLoopbackTests : QzTest, IAsyncLifetime
{
    /// <summary>
    /// Given to both the service and the SDK settings; requests are refused with 401 when the two
    /// sides sign differently.
    /// </summary>
    private const string Secret = "kqzxvmwpla";
    private readonly List<string> outcomes = [];
    /// <summary>
    /// Names of the events handed to the collect-log delegate, in order; their parameters are
    /// dropped.
    /// </summary>
    private readonly List<string> uploads = [];
    private RewardServiceHost service = null!;

    public async Task InitializeAsync()
    {
        // A directory of its own keeps the service's files apart from those the SDK writes
        // straight into DataDir.
        var serviceDir = Path.Combine(DataDir, "service");
        Directory.CreateDirectory(serviceDir);
        service = await RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = Secret, DataDir = serviceDir });
        // Only possible after the start, since the address is read from the running service.
        QzSdk.Settings = new QzSettings(service.Url, Secret);

        // The service refuses requests stamped far from its own clock, so the SDK keeps real time here.
        Now = DateTime.UtcNow;
    }

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public void ARuleFetchOpensTheSdk()
    {
        Start();
        StepUntil(() => outcomes.Count > 0);
        Assert.Equal(["open:" + QzSdk.GetQzConfig()!.configVersion], outcomes);
        Assert.NotEmpty(QzSdk.GetQzConfig()!.configVersion!);
        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        // Opening reports two events in this order. A refused start reports only the first, which
        // is how the two are told apart below.
        Assert.Equal(["qz_open", "qz_status"], uploads);
        Assert.True(QzSdk.ShowCollectWithEvent("FreePP", "USD").canShow);
        Assert.True(File.Exists(Path.Combine(DataDir, QzConfigManager.fileName)));

        // The ledger's own time request rolled the first day in.
        StepUntil(() => QzStore.GetInt(QzAchievementManager.ACTIVE_DAY) == 1);
    }

    [Theory]
    [InlineData(1, "fail:did not pass the rule")]
    [InlineData(1001, "fail:have no the currency")]
    public void RefusingCodesCloseTheSdk(int code, string message)
    {
        // Must be set before Start, because the first rule request already has to meet the
        // refusal.
        service.Faults.RefuseCode = code;
        Start();
        StepUntil(() => outcomes.Count > 0);
        Assert.Equal([message], outcomes);
        Assert.Equal(QzStatus.QZ_CLOSE, QzSdk.GetQzStatus());
        Assert.Equal(["qz_open"], uploads);
    }

    [Theory]
    [InlineData("wrongsecret")]
    [InlineData(null)]
    public void AWrongOrMissingSignatureIsRefused(string? secret)
    {
        // Create without Init supplies a runner for the request but does not open the SDK. The
        // call below bypasses the configured secret and signs with its own, or not at all for
        // null.
        var runner = QzSdk.Create();
        QzBase.HttpPostJson(runner, QzSdk.RUlE_URL, "{\"puid\":\"p\"}", secret, r => outcomes.Add("ok"), (c, m) => outcomes.Add("fail:" + c));
        StepUntil(() => outcomes.Count > 0);
        Assert.Equal(["fail:401"], outcomes);
    }

    [Fact]
    public void AReviewIsAcceptedOnceAndTheBalanceFallsOnce()
    {
        Start();
        StepUntil(() => outcomes.Count > 0);
        QzSdk.CollectCash(500, "USD", CashType.randomType);
        var item = QzSdk.GetQzConfig()!.GetRule("USD")!.GetQzItemByIndex(0)!.Value;
        QzSdk.AchievementAddValue("ad_times", item.value);
        var ledger = QzSdk.GetAchievementManager()!;
        // The price comes off the ledger here, before the review is sent. The 400 checked later
        // must hold after the acceptance and after the refusal alike.
        ledger.SubCash(item.value, "USD");
        // Removes the opening message, so that index 0 below is the answer to the review.
        outcomes.Clear();

        QzSdk.SendReview("player@example.com", "paypal_account", item, "USD", id => outcomes.Add("ok:" + id), (c, m) => outcomes.Add("fail:" + c + ":" + m));
        StepUntil(() => outcomes.Count > 0);
        Assert.StartsWith("ok:", outcomes[0]);
        var id = outcomes[0]["ok:".Length..];
        Assert.NotEmpty(id);
        // Acceptance stores the id. The refused second attempt must not append to it, which would
        // show as a comma and more text.
        Assert.Equal(id, QzStore.GetString(QzAchievementManager.REVIEW_ID, ""));
        Assert.Equal(400, ledger.GetCash("USD"));

        // The same item again is refused by the service and changes nothing.
        QzSdk.SendReview("player@example.com", "paypal_account", item, "USD", id => outcomes.Add("ok:" + id), (c, m) => outcomes.Add("fail:" + c + ":" + m));
        // The first answer is still in the list, so the wait is for a second entry.
        StepUntil(() => outcomes.Count > 1);
        Assert.Equal("fail:1:review is not pass right now.", outcomes[1]);
        Assert.Equal(id, QzStore.GetString(QzAchievementManager.REVIEW_ID, ""));
        Assert.Equal(400, ledger.GetCash("USD"));
    }

    [Fact]
    public void ServerTimeIsTheServicesClock()
    {
        QzSdk.Create();
        long? ms = null;
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        QzSdk.GetServerTime(ts => ms = ts, (c, m) => outcomes.Add(m));
        StepUntil(() => ms != null || outcomes.Count > 0);
        // The lower bound was taken before the request and the upper one after the reply, each
        // with a second of slack for rounding and clock steps.
        Assert.InRange(ms!.Value, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
    }

    private void Start()
    {
        QzSdk.Create();
        // Has to be set before Init, or the qz_open event could pass before anyone listens.
        QzSdk.SetCollectLogDelegate((e, p) => uploads.Add(e));
        QzSdk.Init(QzSamples.Info(), c => outcomes.Add("open:" + c.configVersion), m => outcomes.Add("fail:" + m));
    }
}
