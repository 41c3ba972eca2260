/*
 * Checks when Vibrate passes calls on to the haptics device. The test sets up one of five
 * situations, asks for both vibrations and compares what the recording device received, in order,
 * with the expected text.
 */
using Tazzle.App;
using Tazzle.Engine;
using Tazzle.Game.Tests.App;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

public sealed class VibrateTests : ShellTest
{
    private readonly RecordingHaptics device = new();

    public enum Setting
    {
        Device,
        NoMainManager,
        DeveloperMode,
        InsideEditor,
        NoDevice,
    }

    [Theory]
    [InlineData(Setting.Device, "init,50,0/50/50/50")]
    [InlineData(Setting.NoMainManager, "init")]
    [InlineData(Setting.DeveloperMode, "")]
    [InlineData(Setting.InsideEditor, "")]
    [InlineData(Setting.NoDevice, "")]
    public void HapticsReachTheDevice_OnlyOnAMobileDevice_OutsideTheEditor_WithTheMainManager_NotInDeveloperMode(Setting setting, string expected)
    {
        Vibrate.Device = setting == Setting.NoDevice ? null : device;
        Application.IsEditor = setting == Setting.InsideEditor;
        // Creating the main manager leads to the device's Init by itself. Without a manager the
        // test calls InitVibrate directly, so Init is recorded but both vibrations are held back.
        if (setting != Setting.NoMainManager)
        {
            CreateMainManager(new MainManagerSwitches(IsEditor: setting == Setting.DeveloperMode));
        }
        else
        {
            Vibrate.InitVibrate();
        }

        Vibrate.VibratePop();
        Vibrate.VibrateNope();

        // Commas separate calls and slashes separate the parts of a pattern: "init,50,0/50/50/50"
        // is Init, then 50 ms for the pop, then a four-part pattern for the nope.
        Assert.Equal(expected, string.Join(",", device.Calls));
        // Developer mode alone sets VibrateStopped; the other silent cases leave it false.
        Assert.Equal(setting == Setting.DeveloperMode, Vibrate.VibrateStopped);
    }

    private sealed class RecordingHaptics : IHaptics
    {
        public List<string> Calls { get; } = [];

        public void Init() => Calls.Add("init");

        public void Vibrate(long milliseconds) => Calls.Add(milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Vibrate(IReadOnlyList<long> pattern) => Calls.Add(string.Join("/", pattern));
    }
}
