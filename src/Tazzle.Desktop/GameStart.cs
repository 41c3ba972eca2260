/*
 * Prepares the game's global state and then asks for the splash scene. Boot clears the run
 * figures, installs the publishing SDK, sets the reward settings and switches, and registers the
 * content before the scene load, which comes last. Application.PersistentDataPath must be set
 * beforehand, as the publishing settings are loaded from it.
 */
using Tazzle.App;
using Tazzle.Content;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Desktop;

public sealed record GameStartOptions(string RewardServiceUrl, Settings Settings, LaunchOptions Launch);

/// <summary>Registers the game's content and loads its first scene.</summary>
public static class GameStart
{
    public static void Boot(GameStartOptions options)
    {
        RunStats.Clear();
        InstallPublishingSdk();
        QzSdk.Settings = new QzSettings(options.RewardServiceUrl, options.Settings.RewardSecret);
        var dev = options.Launch.DeveloperSwitches;
        MainManager.LaunchSwitches = new MainManagerSwitches(
            ResetInEditor: dev.Reset,
            LogPersistantData: dev.LogPrefs,
            IsEditor: dev.EditorMode,
            UseShortRedeemTimes: dev.ShortRedeemTimes,
            ForceDisablePP: dev.DisableCash,
            ForceFakeTimerError: dev.FakeTimerError);
        GameContent.Register();
        if (options.Launch.Autoplay)
        {
            // The autoplay seed wins over the general seed, and 1 is used when neither is given,
            // so the bot's seed is the same on every such launch.
            AutoplayBot.Create(options.Launch.AutoplaySeed ?? options.Launch.Seed ?? 1);
        }

        Scenes.LoadAsync(SceneNames.SplashScreen);
    }

    /// <summary>Figures of the simulated publishing SDK for the run report.</summary>
    public static void AddPublishingFigures()
    {
        var sdk = LavrelSdk.GetInstance();
        RunStats.Set("videosCompleted", sdk.VideosCompleted);
        RunStats.Set("analyticsEvents", sdk.AnalyticsEvents.Count);
    }

    private static void InstallPublishingSdk()
    {
        try
        {
            LavrelSdk.Install(PublishingSettings.Load(Application.PersistentDataPath), Application.PersistentDataPath);
        }
        catch (InvalidDataException e)
        {
            // Unusable settings become a LaunchException, which ends the boot before content is
            // registered.
            throw new LaunchException($"the publishing settings in {Settings.FileName} are not usable: {e.Message}", e);
        }
    }
}
