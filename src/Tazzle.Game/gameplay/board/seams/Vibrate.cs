namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the haptic calls of the board; the desktop has no vibrator anyway.</summary>
public static class Vibrate
{
    public static void VibratePop()
    {
    }

    public static void VibrateNope()
    {
    }
}
