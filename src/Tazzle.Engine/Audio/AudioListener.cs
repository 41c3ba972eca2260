namespace Tazzle.Engine;

/// <summary>
/// The ears of the scene. While listeners exist but none is enabled, all sound is muted; disabling the
/// listener (or its object) is how the game silences everything. With no listener at all, sound plays.
/// </summary>
public sealed class AudioListener : Component
{
    private static int existing;
    private static int enabledCount;

    public static bool IsMuted => existing > 0 && enabledCount == 0;

    internal static void ResetAll()
    {
        existing = 0;
        enabledCount = 0;
    }

    protected internal override void Awake() => Change(ref existing, 1);

    protected internal override void OnEnable() => Change(ref enabledCount, 1);

    protected internal override void OnDisable() => Change(ref enabledCount, -1);

    protected internal override void OnDestroy() => Change(ref existing, -1);

    private static void Change(ref int counter, int by)
    {
        var was = IsMuted;
        counter = Math.Max(0, counter + by);
        if (IsMuted != was)
        {
            Audio.Backend.SetMasterMute(IsMuted);
        }
    }
}
