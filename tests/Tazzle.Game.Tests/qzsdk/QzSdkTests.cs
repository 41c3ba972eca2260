/*
 * Drives QzSdk from creation to its open or closed state against an in-memory service, then checks
 * what the facade allows in each state. Serve routes each request by path to the time, rules or
 * reviews delegate, which a test may replace at any point before the request is sent. StartSdk
 * creates the facade, hooks up the log delegate and calls Init; the rule request goes out once the
 * service's time is known or a second has passed. Results reach outcomes and uploads only as
 * frames are stepped. OpenSdk is the shortcut for tests that need an open SDK.
 */
using System.Net;
using System.Text.Json;
using Tazzle.Engine;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>The facade and the rule fetch against an in-memory service.</summary>
public sealed class QzSdkTests : QzTest
{
    /// <summary>
    /// 2024-05-01 12:00 UTC in Unix milliseconds. The test clock starts at the same moment, so the
    /// service and the device agree unless a test shifts one of them.
    /// </summary>
    private const long ServerMs = 1714564800000;
    private readonly List<string> outcomes = [];
    private readonly List<(string Event, Dictionary<string, string> Param)> uploads = [];
    /// <summary>
    /// By default all three requests succeed. Serve reads these fields on each request, so
    /// assigning a new delegate takes effect without installing a new service.
    /// </summary>
    private Func<FakeHttp.Request, FakeHttp.Reply> rules = _ => FakeHttp.Ok(QzSamples.Rules);
    private Func<FakeHttp.Request, FakeHttp.Reply> reviews = _ => FakeHttp.Ok(QzSamples.ReviewAccepted("r-1"));
    private Func<FakeHttp.Request, FakeHttp.Reply> time = _ => FakeHttp.Ok(QzSamples.Time(ServerMs));
    private FakeHttp http;

    public QzSdkTests()
    {
        // The base address ends in a slash here and has none in the ledger tests, yet both reach
        // the same paths, so either form must keep working.
        QzSdk.Settings = new QzSettings("http://service.test/", QzSamples.Secret);
        http = UseFakeHttp(Serve);
    }

    [Fact]
    public void ARuleFetchThatPassesOpensTheSdk()
    {
        StartSdk();
        // Init only starts the fetch. The status stays INITING and no callback runs until frames
        // are stepped.
        Assert.Equal(QzStatus.INITING, QzSdk.GetQzStatus());
        Assert.Empty(outcomes);
        StepUntilOutcome();

        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        Assert.Equal(["open:v-test"], outcomes);
        // The order is part of the check: the open event comes first, then the status event with
        // the ledger snapshot.
        Assert.Equal(["qz_open", "qz_status"], uploads.Select(u => u.Event));
        Assert.Equal(new Dictionary<string, string> { ["is_open"] = "1" }, uploads[0].Param);
        var snapshot = JsonSerializer.Deserialize<Dictionary<string, string>>(uploads[1].Param["archieves"])!;
        // Day one is already in the snapshot because the time reply, which sets the active day, is
        // handled before the rule request goes out.
        Assert.Equal("1", snapshot["QZ_SDK_active_day-1"]);
        // The cache holds the reply text exactly as received, not a serialised copy of the parsed
        // config.
        Assert.Equal(QzSamples.Rules, File.ReadAllText(Path.Combine(DataDir, QzConfigManager.fileName)));
        Assert.NotNull(QzSdk.instance!.qzCallbackManager);
    }

    [Fact]
    public void TheRuleRequestIsSignedAndCarriesTheStartUpValues()
    {
        QzSdk.Create();
        // Set before Init, so the first rule request already carries this id.
        QzSdk.instance!.SetAndroidIdfa("ad-id-7", false, "ignored");
        QzSdk.Init(QzSamples.Info(), null, null);
        StepUntil(() => http.To(QzSamples.RulePath).Any());
        var request = http.To(QzSamples.RulePath).Single();

        Assert.Equal(QzBase.MD5(request.Body + QzSamples.Secret), request.Headers["sign"]);
        using var body = JsonDocument.Parse(request.Body);
        var root = body.RootElement;
        // Comparing the names as a sequence pins their order as well as their presence.
        Assert.Equal(
            ["puid", "idfa", "isVPN", "timezone", "channel", "device_info", "package_info", "sdk_version", "timestamp"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("puid-1", root.GetProperty("puid").GetString());
        Assert.Equal("ad-id-7", root.GetProperty("idfa").GetString());
        Assert.Equal("false", root.GetProperty("isVPN").GetString());
        Assert.Equal("+0", root.GetProperty("timezone").GetString());
        Assert.Equal(
            ["country", "language", "brand", "model", "system", "system_ver"],
            root.GetProperty("device_info").EnumerateObject().Select(p => p.Name));
        Assert.Equal("android", root.GetProperty("device_info").GetProperty("system").GetString());
        Assert.Equal("1.2.3", root.GetProperty("package_info").GetProperty("game_version").GetString());
        Assert.Equal("com.dazadu.tazzle", root.GetProperty("package_info").GetProperty("game_id").GetString());
        Assert.Equal("noui-v2.0.5", root.GetProperty("sdk_version").GetString());
        // The timestamp travels as a JSON string of milliseconds, not as a number.
        Assert.Equal("1714564800000", root.GetProperty("timestamp").GetString());
    }

    [Theory]
    [InlineData(11)]
    [InlineData(-11)]
    public void TheFirstRuleRequestWaitsForTheServiceTime_AndIsStampedOnItsClock(int minutes)
    {
        var off = TimeSpan.FromMinutes(minutes);
        // The service's clock runs 11 minutes ahead of or behind the device's, depending on the
        // case.
        time = _ => FakeHttp.Ok(QzSamples.Time(ServerMs + (long)off.TotalMilliseconds));

        StartSdk();
        Assert.Single(http.To(QzSamples.TimePath));
        // The time request goes out inside Create, but the rule request must wait for its answer,
        // or it would be stamped with the wrong clock.
        Assert.Empty(http.To(QzSamples.RulePath));
        StepUntil(() => http.To(QzSamples.RulePath).Any());

        Assert.Equal(off, Env.Correction);
        Assert.Equal(ServerMs + (long)off.TotalMilliseconds, Stamp(http.To(QzSamples.RulePath).Single()));
        // The device clock has not moved, so the shifted stamp can come only from the correction.
        Assert.Equal(Now, DateTime.UnixEpoch.AddMilliseconds(ServerMs));
    }

    [Fact]
    public void WithoutAnAnswerToTheTimeRequest_TheFirstRuleRequestGoesASecondLaterOnTheDevicesClock()
    {
        // Wraps the existing fake, so the rule request still reaches it and is recorded, while the
        // time request stays open.
        Env.Http = new HoldingTime(http);
        Env.RealtimeSinceStartup = 40;
        StartSdk();
        // Ten frames pass while the real-time clock stands at 40, so the wait depends on that
        // clock and not on the number of frames.
        Frames(10);
        Assert.Empty(http.To(QzSamples.RulePath));

        // One second of real time ends the wait. With no correction known, the stamp is the
        // device's own time.
        Env.RealtimeSinceStartup = 41;
        Frames(1);

        Assert.Null(Env.Correction);
        Assert.Equal(ServerMs, Stamp(http.To(QzSamples.RulePath).Single()));
    }

    [Theory]
    [InlineData(true, "the device's clock is 11 min behind the service's")]
    [InlineData(false, "the service's time is not known")]
    public void ARuleRequestRefusedAsStale_LogsAnErrorNamingTheClockDifference(bool timeKnown, string difference)
    {
        // When the time is known, it is 11 * 60,000 ms ahead of the device, which the error
        // reports as the device being 11 min behind. The failing time request covers the case
        // where no difference can be given.
        time = _ => timeKnown ? FakeHttp.Ok(QzSamples.Time(ServerMs + (11 * 60_000))) : FakeHttp.Status(HttpStatusCode.InternalServerError);
        rules = _ => FakeHttp.Status(HttpStatusCode.Unauthorized, "the request timestamp is more than 10 minutes from the server clock");

        StartSdk();
        // Waits for the logged error and not for an outcome, because a refused attempt is followed
        // by retries.
        StepUntil(() => LogCapture.Errors.Any(e => e.Contains("timestamp", StringComparison.Ordinal)));

        var error = Assert.Single(LogCapture.Errors, e => e.Contains("timestamp", StringComparison.Ordinal));
        Assert.Contains(QzSdk.RUlE_URL, error);
        Assert.EndsWith(difference, error);
    }

    [Theory]
    [InlineData(1, "fail:did not pass the rule")]
    [InlineData(1001, "fail:have no the currency")]
    public void ARefusingCodeClosesTheSdk(long code, string message)
    {
        // The request itself succeeds; it is the code in the reply that refuses. The SDK then
        // closes with a message for that code and sends the open event with "0", but no status
        // event.
        rules = _ => FakeHttp.Ok(QzSamples.Code(code));
        StartSdk();
        StepUntilOutcome();
        Assert.Equal(QzStatus.QZ_CLOSE, QzSdk.GetQzStatus());
        Assert.Equal([message], outcomes);
        Assert.Equal(["qz_open"], uploads.Select(u => u.Event));
        Assert.Equal("0", uploads[0].Param["is_open"]);
    }

    [Fact]
    public void WithoutServiceOrCacheThreeAttemptsTenSecondsApartThenClose()
    {
        rules = _ => FakeHttp.Unreachable();
        StartSdk();
        // Quarter-second frames cover the two ten-second waits in about 80 steps instead of 1,200.
        StepUntil(() => outcomes.Count > 0, dt: 0.25f);

        var times = http.To(QzSamples.RulePath).Select(r => r.EngineTime).ToList();
        Assert.Equal(3, times.Count);
        // The margin of 0.6 s allows for a couple of quarter-second frames between the end of the
        // wait and the next request.
        Assert.InRange(times[1] - times[0], 10, 10.6);
        Assert.InRange(times[2] - times[1], 10, 10.6);
        Assert.Equal(["fail:did not get the rule config"], outcomes);
        Assert.Equal(QzStatus.QZ_CLOSE, QzSdk.GetQzStatus());

        // Another 50 seconds, long enough for several more retries if the loop did not stop after
        // the third attempt.
        Frames(200, 0.25f);
        Assert.Equal(3, http.To(QzSamples.RulePath).Count());
    }

    [Fact]
    public void EveryAttemptIsStampedAndSignedAnew()
    {
        // The service refuses a signed body it has seen, so a retry must not resend the first one.
        var start = Now;
        rules = _ => FakeHttp.Unreachable();
        StartSdk();

        // The clock moves with the game, frame by frame.
        StepUntil(
            () =>
            {
                // Ties the device clock to engine time, so attempts ten seconds apart get
                // different timestamps and therefore different signatures.
                Now = start.AddSeconds(Time.UnscaledNow);
                return outcomes.Count > 0;
            },
            dt: 0.25f);

        var attempts = http.To(QzSamples.RulePath).ToList();
        Assert.Equal(3, attempts.Count);
        Assert.Equal(3, attempts.Select(r => r.Headers["sign"]).Distinct().Count());
        Assert.Equal(3, attempts.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("timestamp").GetString()).Distinct().Count());
    }

    [Fact]
    public void RetriesRunWhileTheGameIsPaused()
    {
        rules = _ => FakeHttp.Status(HttpStatusCode.ServiceUnavailable);
        StartSdk();
        // Scaled time stands still from here on, so the retries arrive only if their waits count
        // unscaled time.
        Time.TimeScale = 0;
        StepUntil(() => outcomes.Count > 0, dt: 0.25f);
        Assert.Equal(3, http.To(QzSamples.RulePath).Count());
    }

    [Fact]
    public void ACachedReplyIsDeliveredRightAfterTheFirstFailure()
    {
        // Written before the start, as an earlier successful run would have left it.
        QzBase.SaveFile(QzConfigManager.fileName, QzSamples.Rules);
        rules = _ => FakeHttp.Unreachable();
        StartSdk();
        StepUntilOutcome();
        Assert.Equal(["open:v-test"], outcomes);
        // 25 seconds is longer than both retry waits together, so a retry after the cached answer
        // would show up as a second request.
        Frames(100, 0.25f);
        Assert.Single(http.To(QzSamples.RulePath));
    }

    [Fact]
    public void AReplyThatDoesNotParseFallsBackToTheCacheAndIsNotCached()
    {
        QzBase.SaveFile(QzConfigManager.fileName, QzSamples.Rules);
        // The code reports success, but the rest of the config is missing. Such a reply counts as
        // a failure and must not overwrite the good cache.
        rules = _ => FakeHttp.Ok("{\"state\":{\"code\":0}}");
        StartSdk();
        StepUntilOutcome();
        Assert.Equal(["open:v-test"], outcomes);
        Assert.Equal(QzSamples.Rules, QzBase.LoadFile(QzConfigManager.fileName));
    }

    [Fact]
    public void AnUnreadableCacheCountsAsAFailedAttempt()
    {
        QzBase.SaveFile(QzConfigManager.fileName, "{broken");
        var attempt = 0;
        // The first attempt fails, and since the cache is broken there is nothing to deliver, so
        // the normal retry follows and gets the valid reply.
        rules = _ => ++attempt < 2 ? FakeHttp.Unreachable() : FakeHttp.Ok(QzSamples.Rules);
        StartSdk();
        StepUntil(() => outcomes.Count > 0, dt: 0.25f);
        Assert.Equal(["open:v-test"], outcomes);
        Assert.Equal(2, attempt);
    }

    [Fact]
    public void ACachedCodeOneReplyIsDeliveredAgainOnALaterStart()
    {
        rules = _ => FakeHttp.Ok(QzSamples.Code(1));
        StartSdk();
        StepUntilOutcome();

        // The outcomes list is not cleared by the restart, which is why the final check sees the
        // same message twice.
        Restart();
        // With the service unreachable, the second message can come only from the cache, so a
        // reply with code 1 is cached even though it refuses.
        rules = _ => FakeHttp.Unreachable();
        StartSdk();
        StepUntilOutcome();
        Assert.Equal(["fail:did not pass the rule", "fail:did not pass the rule"], outcomes);
        Assert.Equal(QzConfigCode.notPass, QzSdk.GetQzConfig()!.code);
    }

    [Fact]
    public void ASecondInitOnlyReplacesTheCallbacks()
    {
        QzSdk.Create();
        QzSdk.Init(QzSamples.Info(), c => outcomes.Add("first"), m => outcomes.Add("first fail"));
        // Only the callbacks of this call count: the puid stays "puid-1" and no second rule
        // request is sent.
        QzSdk.Init(new InitInfo("other", "9", "p9", "c9"), c => outcomes.Add("second"), m => outcomes.Add("second fail"));
        StepUntilOutcome();
        Assert.Equal(["second"], outcomes);
        Assert.Single(http.To(QzSamples.RulePath));
        Assert.Equal("puid-1", QzSdk.GetInitInfo()!.puid);
    }

    [Fact]
    public void BeforeOpeningOnlyTheSetterReachesTheLedger()
    {
        QzSdk.Create();
        // The setter writes to storage before the SDK is open, whereas adding and collecting cash
        // do nothing yet. The stored value therefore stays 4, and the cash balance stays 0.
        QzSdk.AchievementSetValue("ad_times", 4);
        QzSdk.AchievementAddValue("ad_times", 1);
        QzSdk.CollectCash(100, "USD", CashType.randomType);
        Assert.Equal(4, QzStore.GetInt("ad_times"));
        Assert.Equal(0, QzStore.GetInt("cash_amount_USD"));
        // The facade's getter answers 0 until the SDK is open, even though 4 is stored.
        Assert.Equal(0, QzSdk.GetAchievement("ad_times"));
        Assert.Null(QzSdk.GetAllAchievement());
        Assert.Equal(CanShowResult.Fail("qzsdk is not init"), QzSdk.ShowCollectWithEvent("FreePP", "USD"));

        QzSdk.SendReview("a@b.com", "paypal_account", new QzItem("g0", 100, []), "USD", id => outcomes.Add(id), (c, m) => outcomes.Add(m));
        Frames(3);
        // A review sent too early is dropped without a request, and neither callback runs, so a
        // caller must not wait for one.
        Assert.Empty(outcomes);
        Assert.Empty(http.To(QzSamples.ReviewPath));
    }

    [Fact]
    public void AnOpenSdkAnswersOccasionsPerCurrency()
    {
        OpenSdk();
        QzSdk.AchievementAddValue("ad_times", 2);
        Assert.Equal(2, QzSdk.GetAchievement("ad_times"));
        Assert.Equal("2", QzSdk.GetAllAchievement()!["QZ_SDK_ad_times-1"]);

        var offer = QzSdk.ShowCollectWithEvent("FreePP", "USD");
        Assert.True(offer.canShow);
        Assert.Equal(PickCondition.direct, offer.pickCondition);
        Assert.InRange(offer.value, 20, 59);
        Assert.Equal(CanShowResult.Fail("Currency is not exists"), QzSdk.ShowCollectWithEvent("FreePP", "EUR"));
    }

    [Fact]
    public void CollectCashBooksTheAmountAndItsCounters()
    {
        OpenSdk();
        QzSdk.CollectCash(150, "USD", CashType.fixType);
        QzSdk.CollectCash(30, "USD", CashType.randomType);
        var ledger = QzSdk.GetAchievementManager()!;
        // The fixed 150 and the random 30 add up to 180, which is also the amount for the day.
        // get_cash_number counts the calls, hence 2.
        Assert.Equal((150, 30, 180), (ledger.GetFixCash("USD"), ledger.GetRandomCash("USD"), ledger.GetCash("USD")));
        Assert.Equal(180, ledger.GetAchievement("today_get_cash_number", "USD"));
        Assert.Equal(2, ledger.GetAchievement("get_cash_number", "USD"));
    }

    [Fact]
    public void AnAcceptedReviewStoresItsIdAndTheBalanceFallsOnce()
    {
        OpenSdk();
        QzSdk.CollectCash(500, "USD", CashType.randomType);
        var item = QzSdk.GetQzConfig()!.GetRule("USD")!.GetQzItemByIndex(0)!.Value;
        // The caller takes the item's 100 cents off the 500 before sending. An accepted review
        // must not take them again, so the balance afterwards is 400, not 300.
        QzSdk.GetAchievementManager()!.SubCash(item.value, "USD");

        QzSdk.SendReview("a@b.com", "paypal_account", item, "USD", id => outcomes.Add("ok:" + id), (c, m) => outcomes.Add("fail:" + c));
        StepUntilOutcome();
        Assert.Equal(["ok:r-1"], outcomes);
        Assert.Equal(400, QzSdk.GetAchievementManager()!.GetCash("USD"));
        Assert.Equal("r-1", QzStore.GetString("review_ids", ""));
        Assert.Contains("qz:--------reviewItem.value: 100", Lines);

        var request = http.To(QzSamples.ReviewPath).Single();
        Assert.Equal(QzBase.MD5(request.Body + QzSamples.Secret), request.Headers["sign"]);
        using var body = JsonDocument.Parse(request.Body);
        var root = body.RootElement;
        Assert.Equal(["game_id", "pn", "puid", "idfa", "currency", "system", "cash_info", "condition_info"], root.EnumerateObject().Select(p => p.Name));
        var cash = root.GetProperty("cash_info");
        // The amount sent is the balance at the time of the request, with the item already
        // deducted.
        Assert.Equal(400, cash.GetProperty("amount").GetInt32());
        Assert.Equal("paypal_account", cash.GetProperty("paypal_account").GetString());
        Assert.Equal("a@b.com", cash.GetProperty("email").GetString());
        Assert.Equal("g0", cash.GetProperty("item_name").GetString());
        Assert.Equal(100, cash.GetProperty("item_value").GetInt32());
        var condition = root.GetProperty("condition_info");
        Assert.Equal("v-test", condition.GetProperty("config_version").GetString());
        // The attached snapshot is the one for the review's currency, so the counter is named
        // without its USD suffix and its value is text.
        Assert.Equal("400", condition.GetProperty("achievement").GetProperty("cash_amount").GetString());
    }

    [Fact]
    public void EachReviewReplyIsBookedWithItsOwnRequest()
    {
        OpenSdk();
        // The reply's id depends on the item named in the request body, so a mix-up between two
        // open requests would give a callback the wrong id.
        reviews = r => FakeHttp.Ok(QzSamples.ReviewAccepted(r.Body.Contains("\"g1\"", StringComparison.Ordinal) ? "id-g1" : "id-g0"));
        var rule = QzSdk.GetQzConfig()!.GetRule("USD")!;
        QzSdk.SendReview("a@b.com", "paypal_account", rule.GetQzItemByIndex(0)!.Value, "USD", id => outcomes.Add("A:" + id), null);
        QzSdk.SendReview("c@d.com", "amazon_account", rule.GetQzItemByIndex(1)!.Value, "USD", id => outcomes.Add("B:" + id), null);
        StepUntil(() => outcomes.Count == 2);
        Assert.Equal(["A:id-g0", "B:id-g1"], outcomes);
        // The logged values, 100 and then 500, show that each reply is booked with its own item
        // and not with the one sent last.
        Assert.Equal(
            ["qz:--------reviewItem.value: 100", "qz:--------reviewItem.value: 500"],
            Lines.Where(l => l.StartsWith("qz:--------reviewItem", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARefusedReviewLeavesTheLedgerAlone()
    {
        OpenSdk();
        QzSdk.CollectCash(500, "USD", CashType.randomType);
        reviews = _ => FakeHttp.Ok(QzSamples.Code(3));
        QzSdk.SendReview("a@b.com", "paypal_account", new QzItem("g0", 100, []), "USD", id => outcomes.Add("ok"), (c, m) => outcomes.Add(c + ":" + m));
        StepUntilOutcome();
        Assert.Equal(["3:review is not pass right now."], outcomes);
        // The test deducted nothing itself, so an unchanged 500 shows that a refusal neither takes
        // nor returns cash. No review id is stored either.
        Assert.Equal(500, QzSdk.GetAchievementManager()!.GetCash("USD"));
        Assert.Equal("", QzStore.GetString("review_ids", ""));
    }

    /// <summary>
    /// A 500 reaches the failure callback. A 200 whose code is the string "0" instead of a number
    /// is unreadable: it is logged as an error, and neither callback runs.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "fail:500")]
    [InlineData(HttpStatusCode.OK, "")]
    public void AFailedOrMalformedReviewReplyIsReportedOrLogged(HttpStatusCode status, string expected)
    {
        OpenSdk();
        reviews = _ => FakeHttp.Status(status, "{\"state\":{\"code\":\"0\"}}");
        QzSdk.SendReview("a@b.com", "paypal_account", new QzItem("g0", 100, []), "USD", id => outcomes.Add("ok"), (c, m) => outcomes.Add("fail:" + c));
        // Steps a fixed number of frames, since waiting for an outcome would never end in the
        // unreadable case.
        Frames(3);
        Assert.Equal(expected == "" ? [] : [expected], outcomes);
        Assert.Equal(status == HttpStatusCode.OK, LogCapture.Errors.Any(l => l.StartsWith("qz:review reply is not readable", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondFacadeObjectDestroysItselfAndStartsNothing()
    {
        var first = QzSdk.Create();
        // Created with debug on, so the check on QzBase.debug below proves that the duplicate gave
        // up before it applied its own arguments.
        var second = QzSdk.Create(debug: true);
        Assert.Same(first, QzSdk.instance);
        Assert.False(second.Exists());
        Assert.Null(second.achievementManager);
        Assert.False(QzBase.debug);
        Frames(2);
        // The single time request belongs to the first facade; the duplicate sent none.
        Assert.Single(http.To(QzSamples.TimePath));
        Assert.True(first.Exists());
    }

    [Fact]
    public void TheFacadeSurvivesSceneLoads()
    {
        var sdk = QzSdk.Create();
        Scenes.Register("next", _ => { });
        Scenes.LoadAsync("next");
        Frames(2);
        Assert.True(sdk.Exists());
    }

    [Fact]
    public void ServerTimeIsDeliveredAndTheUtcVariantLogsIt()
    {
        QzSdk.Create();
        long? plain = null;
        long? utc = null;
        QzSdk.GetServerTime(ts => plain = ts, null);
        QzSdk.GetServerTimeUTC(ts => utc = ts, null);
        Frames(2);
        Assert.Equal(ServerMs, plain);
        Assert.Equal(ServerMs, utc);
        // 28,800,000 ms is eight hours. The shifted value appears only in the log, while both
        // callbacks receive the service's time unchanged.
        Assert.Contains("<color=Yellow> Time Stamp Minus Eight is " + (ServerMs - 28800000) + "</color>", Lines);
        Assert.Contains("<color=Yellow> Default Time Stamp is " + ServerMs + "</color>", Lines);
    }

    [Fact]
    public void ServerTimeWithoutSuccessCallbackLogsNothing()
    {
        QzSdk.Create();
        Frames(2);
        // Clears what start-up logged, so the final check covers only the call below.
        LogCapture.Clear();
        QzSdk.GetServerTimeUTC(null, null);
        Frames(2);
        // One request comes from Create and the other from the call, so the request is sent even
        // when there is no one to receive the time.
        Assert.Equal(2, http.To(QzSamples.TimePath).Count());
        Assert.DoesNotContain(Lines, l => l.Contains("Time Stamp", StringComparison.Ordinal));
    }

    [Fact]
    public void ServerTimeFailurePassesCodeAndMessageOn()
    {
        QzSdk.Create();
        // Installed after Create has sent its own time request, so of the two only the explicit
        // call below meets the 502.
        http = UseFakeHttp(_ => FakeHttp.Status(HttpStatusCode.BadGateway));
        QzSdk.GetServerTimeUTC(ts => outcomes.Add("ok"), (c, m) => outcomes.Add(c + " " + m));
        Frames(2);
        Assert.Equal(["502 HTTP/1.1 502 Bad Gateway"], outcomes);
    }

    [Fact]
    public void InitInfoPrintsAnEmptyIdfaAsTwoSpaces()
    {
        Assert.Equal("com.dazadu.tazzle 1.2.3 puid-1 organic  android", QzSamples.Info().ToString());
        // The text form of the settings shows the base address only, which keeps the secret out of
        // logs that print it.
        Assert.Equal("QzSettings { BaseUrl = http://service.test/ }", QzSdk.Settings.ToString());
    }

    [Fact]
    public void UploadLogForwardsInsideTheCall()
    {
        QzSdk.Create(debug: true);
        QzSdk.SetCollectLogDelegate((e, p) => uploads.Add((e, p)));
        QzSdk.UploadLog("custom", new Dictionary<string, string> { ["k"] = "v" });
        // No frame is stepped before this check, so the delegate must have run inside UploadLog.
        Assert.Equal("custom", uploads.Single().Event);
        Assert.Contains("qz:upload log:custom {\"k\":\"v\"}", Lines);
    }

    private FakeHttp.Reply Serve(FakeHttp.Request request) => request.Path switch
    {
        QzSamples.TimePath => time(request),
        QzSamples.RulePath => rules(request),
        QzSamples.ReviewPath => reviews(request),
        _ => FakeHttp.Status(HttpStatusCode.NotFound),
    };

    /// <summary>
    /// The log delegate is set before Init so that the events sent on opening or closing are
    /// captured too.
    /// </summary>
    private void StartSdk()
    {
        QzSdk.Create();
        QzSdk.SetCollectLogDelegate((e, p) => uploads.Add((e, p)));
        QzSdk.Init(QzSamples.Info(), c => outcomes.Add("open:" + c.configVersion), m => outcomes.Add("fail:" + m));
    }

    /// <summary>
    /// Clears outcomes so that a test sees only its own results. The uploads from opening stay in
    /// their list.
    /// </summary>
    private void OpenSdk()
    {
        StartSdk();
        StepUntilOutcome();
        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        outcomes.Clear();
    }

    /// <summary>
    /// Waits for one more entry than there is now, so it also works after a restart, when older
    /// outcomes are still listed.
    /// </summary>
    private void StepUntilOutcome()
    {
        var before = outcomes.Count;
        StepUntil(() => outcomes.Count > before);
    }

    /// <summary>
    /// Reads the timestamp from the request body as a string and parses it, so a request that sent
    /// it as a JSON number would throw here.
    /// </summary>
    private static long Stamp(FakeHttp.Request request)
    {
        using var body = JsonDocument.Parse(request.Body);
        return long.Parse(body.RootElement.GetProperty("timestamp").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Imitates a new launch with the preferences kept. The new fake starts with an empty request
    /// list, so counts taken from http afterwards cover only the new launch.
    /// </summary>
    private void Restart()
    {
        RestartKeepingPrefs();
        QzSdk.Settings = new QzSettings("http://service.test/", QzSamples.Secret);
        http = UseFakeHttp(Serve);
    }

    /// <summary>A service whose time request is never answered; the rest goes to <paramref name="service"/>.</summary>
    private sealed class HoldingTime(FakeHttp service) : DelegatingHandler(service)
    {
        /// <summary>
        /// The time request gets a task that is never completed and ignores cancellation, so the
        /// SDK has to stop waiting by itself.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            request.RequestUri!.AbsolutePath == QzSamples.TimePath
                ? new TaskCompletionSource<HttpResponseMessage>().Task
                : base.SendAsync(request, cancellationToken);
    }
}
