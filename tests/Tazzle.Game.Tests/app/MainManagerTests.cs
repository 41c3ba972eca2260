/*
 * Checks what a main manager does as it wakes and how its switches act on preferences and their
 * logging. Each test builds one through CreateMainManager, which applies the switches within the
 * same build, so results can be checked as soon as it returns. The tests set and read static state
 * such as Application, Prefs and MainManager.instance, which ShellTest's base starts afresh.
 */
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.App;

public sealed class MainManagerTests : ShellTest
{
    [Fact]
    public void Waking_RegistersTheInstance_KeepsTheScreenAwake_AndAsksForSixtyFrames()
    {
        // Starts at 30 so that the 60 below can only come from the waking manager.
        Application.TargetFrameRate = 30;

        var manager = CreateMainManager();

        Assert.Same(manager, MainManager.instance);
        Assert.True(manager.IsFirstMenu);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Application.RunInBackground);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void ThePreferencesAreErased_OnlyWhenResetIsAskedInsideTheEditor(bool insideEditor, bool resetInEditor, bool kept)
    {
        Application.IsEditor = insideEditor;
        Prefs.SetInt("Coin", 5);

        CreateMainManager(new MainManagerSwitches(ResetInEditor: resetInEditor));

        // Of the four cases only editor with reset loses the 5 stored beforehand; a reset asked
        // outside the editor leaves it alone.
        Assert.Equal(kept, Prefs.HasKey("Coin"));
        Assert.Equal(insideEditor, Application.RunInBackground);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePreferenceWrappersLog_ExactlyWhileTheSwitchIsOn(bool logPersistantData)
    {
        var manager = CreateMainManager(new MainManagerSwitches(LogPersistantData: logPersistantData));
        var value = new PersistantInt("SignIn_PD");

        value.Value = 3;
        _ = value.Value;
        manager.LogPersistantData = !logPersistantData;
        _ = value.Value;

        var lines = LogCapture.Infos.Where(l => l.Contains("SignIn_PD", StringComparison.Ordinal)).ToList();
        // With the switch on first, the set and the first get are logged and the get after the
        // flip is not, giving 2; starting off, only that last get is logged, giving 1.
        Assert.Equal(logPersistantData ? 2 : 1, lines.Count);
        Assert.Equal(logPersistantData ? "<color=White> Setting SignIn_PD to 3</color>" : "<color=White> Getting SignIn_PD to 3</color>", lines[0]);
    }

    [Fact]
    public void WithTheMainManagerGone_TheWrappersStopLogging()
    {
        var manager = CreateMainManager(new MainManagerSwitches(LogPersistantData: true));
        Objects.Destroy(manager.GameObject);
        Frames(1);

        _ = new PersistantInt("SignIn_PD").Value;

        Assert.Null(MainManager.instance);
        Assert.DoesNotContain(LogCapture.Infos, l => l.Contains("SignIn_PD", StringComparison.Ordinal));
    }
}
