/*
 * Checks that the persistent value wrappers pass every read and write straight to Prefs, and that
 * access can be logged on request. The wrappers hold only a key, so tests compare them with direct
 * Prefs calls. The logging tests read LogCapture and switch logging on through
 * PersistenceLog.IsEnabled.
 */
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

public sealed class PersistantValueTests : CoreTest
{
    [Fact]
    public void NeverWrittenKeys_ReadAsNeutralValues_WithoutCreatingTheKey()
    {
        // Reading must not write a default, otherwise HasKey could no longer tell a fresh player
        // from one with a stored 0.
        Assert.Equal(0, new PersistantInt(PersistantDataKeys.SignIn).Value);
        Assert.Equal("", new PersistantString(PersistantDataKeys.DailyRewardTime).Value);

        Assert.False(Prefs.HasKey(PersistantDataKeys.SignIn));
        Assert.False(Prefs.HasKey(PersistantDataKeys.DailyRewardTime));
    }

    [Fact]
    public void EveryAccess_GoesToTheStore()
    {
        var day = new PersistantInt(PersistantDataKeys.DailyRewardDay);
        var time = new PersistantString(PersistantDataKeys.DailyRewardTime);

        day.Value = 3;
        time.Value = "2024-01-02T03:04:05Z";
        // The keys are spelled out here on purpose: changing a key constant would orphan values
        // already saved, and this line would then fail.
        Assert.Equal(3, Prefs.GetInt("DailyRewardDay_PD"));
        Assert.Equal("2024-01-02T03:04:05Z", Prefs.GetString("DailyRewardTime_PD"));

        // Written behind the wrappers' backs: nothing is cached.
        Prefs.SetInt(PersistantDataKeys.DailyRewardDay, 4);
        Prefs.SetString(PersistantDataKeys.DailyRewardTime, "");
        Assert.Equal(4, day.Value);
        Assert.Equal("", time.Value);
    }

    [Fact]
    public void AccessLogging_IsOffUntilSwitchedOn()
    {
        // The initialiser performs a set and the next line a get, so both paths are shown to be
        // silent.
        var value = new PersistantInt(PersistantDataKeys.FreePP_2) { Value = 1 };
        _ = value.Value;

        Assert.Empty(LogCapture.Lines);
    }

    [Fact]
    public void AccessLogging_WritesEveryGetAndSetInWhite_LoggingSetsBeforeStoring()
    {
        PersistenceLog.IsEnabled = () => true;
        var storedWhenLogged = new List<bool>();
        // At each log write the probe notes whether the key exists yet. The set is logged before
        // storing, giving false; the later get finds the key, giving true.
        var probe = new ProbeSink(() => storedWhenLogged.Add(Prefs.HasKey(PersistantDataKeys.FreePP_2)));
        Log.AddSink(probe);
        try
        {
            var count = new PersistantInt(PersistantDataKeys.FreePP_2) { Value = 2 };
            _ = count.Value;
        }
        finally
        {
            // The probe is removed before the string value is used, so storedWhenLogged holds just
            // the two entries for the int.
            Log.RemoveSink(probe);
        }

        var name = new PersistantString(PersistantDataKeys.DailyRewardTime) { Value = "t" };
        _ = name.Value;

        Assert.Equal(
        [
            "<color=White> Setting FreePP_2_PD to 2</color>",
            "<color=White> Getting FreePP_2_PD to 2</color>",
            "<color=White> Setting DailyRewardTime_PD to t</color>",
            "<color=White> Getting DailyRewardTime_PD to t</color>",
        ],
            LogCapture.Infos);
        Assert.Equal([false, true], storedWhenLogged);
    }

    private sealed class ProbeSink(Action onWrite) : ILogSink
    {
        public void Write(LogLevel level, string line) => onWrite();
    }
}
