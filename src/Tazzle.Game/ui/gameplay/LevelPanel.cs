using Tazzle.Gameplay.Items;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// The start and complete panels: each names a level and shows the gift it pays, enters with its own
/// authored animation ("LevelPopUps") and leaves with the framework's hide.
/// </summary>
public abstract class LevelPanel : GamePopUpPanel<Gift>
{
    public const string EntranceState = "LevelPopUps";

    public Text? LevelText;

    public Image? RewardPowerUpImage;

    public Gift? MyGift;

    public GameObject? ParticlesObject;

    private bool closing;

    protected abstract string ShowingLog { get; }

    public override void Show(Gift data)
    {
        ParticlesObject?.SetActive(false);
        SoundPlayer.PlayLevelCompleteSound();
        MyGift = data;
        SetUp();
        closing = false;
        Logger.Log(ShowingLog);
        Enter(EntranceState);
    }

    /// <summary>Fills in what the panel shows of the current level; the base shows the gift's picture.</summary>
    public virtual void SetUp() => LevelGiftDisplay.ShowGift(RewardPowerUpImage, MyGift);

    /// <summary>Called from the entrance animation.</summary>
    public void StartParticles() => ParticlesObject?.SetActive(true);

    /// <summary>True for the first press only, so buttons pressed again while the panel hides do nothing.</summary>
    protected bool StartClosing()
    {
        if (closing)
        {
            return false;
        }

        closing = true;
        return true;
    }
}
