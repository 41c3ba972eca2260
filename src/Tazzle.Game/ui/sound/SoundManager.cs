namespace Tazzle.UI.Sound;

/// <summary>
/// Owns the effect and music players and the game's clips; lives in the splash scene and is kept for the
/// whole run. The two switches are stored at once, 0 for on and 1 for off, so a fresh install has both on.
/// </summary>
public sealed class SoundManager : Component
{
    public const string SfxKey = "sfx";
    public const string MusicKey = "music";

    private const int On = 0;
    private const int Off = 1;

    // Pops get their own generator: turning effects on or off must not change which balls fall next.
    private const int PopSeed = 7;

#pragma warning disable CA2211 // The singleton slot is the component's interface, as for the other managers.
    public static SoundManager? instance;
#pragma warning restore CA2211

    public AudioSource? sfxSource;
    public AudioSource? musicSource;
    public AudioClip? ButtonSound;
    public AudioClip? GiftReceivedSound;
    public AudioClip? LevelCompleteSound;
    public AudioClip? LevelFailedSound;
    public AudioClip? GiftClickSound;
    public AudioClip? BallMergeSound;
    public AudioClip? BombSound;
    public List<AudioClip> PopSounds = [];

    private readonly System.Random popRandom = new(PopSeed);

    /// <summary>Runs after every write of <see cref="IsSfx"/>, so each sound button on screen shows the new state.</summary>
    public static event Action? SfxChanged;

    public static bool IsSfx
    {
        get => Prefs.GetInt(SfxKey) == On;
        set
        {
            Prefs.SetInt(SfxKey, value ? On : Off);
            if (!value)
            {
                SoundPlayer.StopAllSfx();
            }

            SfxChanged?.Invoke();
        }
    }

    public static bool IsMusic
    {
        get => Prefs.GetInt(MusicKey) == On;
        set
        {
            Prefs.SetInt(MusicKey, value ? On : Off);
            if (value)
            {
                SoundPlayer.PlayGameMusic();
            }
            else
            {
                SoundPlayer.StopGameMusic();
            }
        }
    }

    /// <summary>A pop clip drawn uniformly; null (with an error logged) when none is configured.</summary>
    internal AudioClip? RandomPop()
    {
        if (PopSounds.Count == 0)
        {
            Logger.LogError("SoundManager has no pop sounds; add at least one clip to PopSounds", LogColor.Red);
            return null;
        }

        return PopSounds[popRandom.Next(PopSounds.Count)];
    }

    protected override void Awake() => instance = this;

    protected override void Start() => SoundPlayer.PlayGameMusic();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    internal static void Reset()
    {
        instance = null;
        SfxChanged = null;
    }
}
