using Tazzle.Gameplay.Board;

namespace Tazzle.Gameplay.Levels;

/// <summary>
/// Stores the board under "LevelState" each time the spawn manager raises <c>SaveBallState</c> (about once a
/// second, in every game state) and hands the stored board to the spawn manager when the scene starts.
/// </summary>
public sealed class LevelStateHandler : Component
{
    public static LevelStateHandler? instance;

    public bool IsInitialised;

    public LevelState levelState = new();

    /// <summary>True when the stored board holds at least one ball; an empty one counts as no saved level.</summary>
    public bool DoesLevelStateExist
    {
        get
        {
            EnsureInitialised();
            return levelState.levelBalls.Count > 0;
        }
    }

    public LevelState GetLevelState()
    {
        EnsureInitialised();
        return levelState;
    }

    public void Initialise()
    {
        levelState = Prefs.HasKey(PreferenceKeys.LevelState)
            ? LevelState.FromJson(Prefs.GetString(PreferenceKeys.LevelState))
            : new LevelState();
        IsInitialised = true;
    }

    /// <summary>Rebuilds the stored board from <paramref name="balls"/>, skipping balls destroyed since the list was made.</summary>
    public void SaveBallState(List<BallBehaviour> balls)
    {
        var saved = levelState.levelBalls;
        saved.Clear();
        foreach (var ball in balls)
        {
            if (!ball.Exists())
            {
                continue;
            }

            var transform = ball.Transform;
            saved.Add(new LevelBallState
            {
                BallPosition = transform.Position,
                BallRotation = transform.EulerAngles,
                IsBomb = ball.IsBomb,
                BallPOT = ball.BallPOT,
            });
        }

        Prefs.SetString(PreferenceKeys.LevelState, levelState.ToJson());
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        Initialise();
        GameEvents.SaveBallState += SaveBallState;
    }

    protected override void OnDisable() => GameEvents.SaveBallState -= SaveBallState;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void EnsureInitialised()
    {
        if (!IsInitialised)
        {
            Initialise();
        }
    }
}
