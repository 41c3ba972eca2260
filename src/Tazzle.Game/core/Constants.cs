using System.Globalization;

namespace Tazzle.Core;

public static class GameTags
{
    /// <summary>Carried by every ball's neighbour sensor; sensors react only to this tag.</summary>
    public const string BallConnector = "BallConnector";
}

public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string SplashScreen = "_SplashScreen";
    public const string Gameplay = "Gameplay";
}

/// <summary>Cash-offer occasion keys, passed unchanged to the reward SDK and shown with the offer.</summary>
public static class PPKeys
{
    public const string FreePP = "FreePP";
    public const string PassLevel = "PassLevel";
    public const string Merge = "Merge";
    public const string BigNumber = "BigNumber";
    public const string PPBall = "PPBall";
    public const string FlyPP = "FlyPP";
    public const string Sign = "Sign";
}

public static class GameConstants
{
    /// <summary>Seconds a panel's show or hide animation takes when the caller gives none.</summary>
    public const float DefaultPanelShowPopDuration = 0.5f;

    /// <summary>Integers shown to the player are formatted the same on every device.</summary>
    public static readonly NumberFormatInfo NumberSpacingCulture = CultureInfo.InvariantCulture.NumberFormat;
}
