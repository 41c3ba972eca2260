/*
 * Checks how ReplayGuard judges a signature and its timestamp: admitted once, replayed while the
 * timestamp is still within ten minutes of the clock, stale beyond that. The guard and the store
 * share one manual clock, which the tests move instead of waiting. Restarts are imitated by
 * building a new guard, or by closing the store and opening it again on the same folder.
 * RememberedSignatures looks into the database file itself, where verdicts alone could not show
 * what was swept.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace Tazzle.RewardService.Tests;

/// <summary>The guard over the SQLite store in a folder of its own, which a restart opens again.</summary>
public sealed class ReplayGuardTests : IAsyncLifetime
{
    private const long WindowMs = 10 * 60 * 1000;
    private readonly ManualClock clock = new(Wire.Epoch);
    private readonly string dataDir = TempDir.Create();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs. xUnit builds a new instance
    /// for each test, so tests share neither folder nor clock.
    /// </summary>
    private SqliteReviewStore store = null!;

    public Task InitializeAsync()
    {
        store = Open();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The store has to close its database file before the folder holding it can be deleted on
        // every platform.
        await store.DisposeAsync();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The limit is inclusive. A stamp 600,000 ms old on arrival passes, and 1 ms later it is
    /// stale. A stamp ten minutes ahead is exactly 600,000 ms old after twenty minutes, so it still
    /// has to be remembered then.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, "Replayed")]
    [InlineData(0L, WindowMs, "Replayed")]
    [InlineData(0L, WindowMs + 1, "Stale")]
    [InlineData(-WindowMs, 1L, "Stale")]

    // From the client's future: remembered until its own timestamp is stale.
    [InlineData(WindowMs, 2 * WindowMs, "Replayed")]
    [InlineData(WindowMs, 2 * WindowMs + 1, "Stale")]
    public async Task ABodyIsRememberedForAsLongAsItsTimestampPasses(long stampOffsetMs, long replayAfterMs, string verdict)
    {
        var guard = new ReplayGuard(store, clock);
        var stamp = Wire.EpochMs + stampOffsetMs;
        Assert.Equal(ReplayGuard.Verdict.Admitted, await guard.AdmitAsync("sig", stamp, default));

        clock.Now = Wire.Epoch.AddMilliseconds(replayAfterMs);

        Assert.Equal(verdict, (await guard.AdmitAsync("sig", stamp, default)).ToString());
    }

    [Fact]
    public async Task ForgottenAndDifferentBodiesAreAdmitted()
    {
        var guard = new ReplayGuard(store, clock);
        await guard.AdmitAsync("a", Wire.EpochMs, default);

        var other = await guard.AdmitAsync("b", Wire.EpochMs, default);
        // Forgetting removes the signature, so the same signature and timestamp pass again at an
        // unchanged clock.
        await guard.ForgetAsync("a");
        var forgotten = await guard.AdmitAsync("a", Wire.EpochMs, default);

        Assert.Equal(ReplayGuard.Verdict.Admitted, other);
        Assert.Equal(ReplayGuard.Verdict.Admitted, forgotten);
    }

    [Fact]
    public async Task WhatTheGuardSawIsRememberedAcrossARestart()
    {
        await new ReplayGuard(store, clock).AdmitAsync("seen", Wire.EpochMs, default);
        await store.DisposeAsync();
        store = Open();
        // Nine minutes is still inside the window, so the old signature must come back from the
        // file as replayed, not as stale.
        clock.Now = Wire.Epoch.AddMinutes(9);

        var guard = new ReplayGuard(store, clock);

        Assert.Equal(ReplayGuard.Verdict.Replayed, await guard.AdmitAsync("seen", Wire.EpochMs, default));
        Assert.Equal(ReplayGuard.Verdict.Admitted, await guard.AdmitAsync("unseen", Wire.EpochMs, default));
    }

    [Fact]
    public async Task ExpiredBodiesAreSweptOutAndLiveOnesKept()
    {
        var guard = new ReplayGuard(store, clock);
        await guard.AdmitAsync("old", Wire.EpochMs, default);
        // At minute 11, "old" is eleven minutes old and "young" two, so the sweep may take just
        // the first.
        clock.Now = Wire.Epoch.AddMinutes(9);
        await guard.AdmitAsync("young", clock.Now.ToUnixTimeMilliseconds(), default);

        // Past the first body's window, the next request sweeps it out.
        clock.Now = Wire.Epoch.AddMinutes(11);
        await guard.AdmitAsync("other", clock.Now.ToUnixTimeMilliseconds(), default);

        // Read from the table, because asking the guard about "old" would give Stale whether or
        // not its row was gone.
        Assert.Equal(["other", "young"], RememberedSignatures());
        Assert.Equal(ReplayGuard.Verdict.Replayed, await guard.AdmitAsync("young", Wire.Epoch.AddMinutes(9).ToUnixTimeMilliseconds(), default));
    }

    [Fact]
    public async Task AStartingServiceSweepsOnce_SoItsFirstRequestFindsTheExpiredBodiesGone()
    {
        await new ReplayGuard(store, clock).AdmitAsync("old", Wire.EpochMs, default);
        clock.Now = Wire.Epoch.AddMinutes(11);
        var restarted = new ReplayGuard(store, clock);

        // Called before the restarted guard admits anything, so the empty table below is the work
        // of this call and not of a request.
        await restarted.SweepAsync(default);

        Assert.Empty(RememberedSignatures());
        Assert.Equal(ReplayGuard.Verdict.Admitted, await restarted.AdmitAsync("new", clock.Now.ToUnixTimeMilliseconds(), default));
    }

    private SqliteReviewStore Open() => new(dataDir, clock, new ServiceLog(NullLogger.Instance, null, null));

    private string[] RememberedSignatures()
    {
        // Without pooling the connection lets go of the file when disposed, so it cannot hinder
        // the deletion of the folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, SqliteReviewStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT sign FROM seen_requests ORDER BY sign";
        using var reader = command.ExecuteReader();
        var signs = new List<string>();
        while (reader.Read())
        {
            signs.Add(reader.GetString(0));
        }

        return [.. signs];
    }
}
