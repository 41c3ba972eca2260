using System.Buffers;
using System.Text.Json;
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

    // The save runs about once a second: its entries, text buffer and writer are kept, and the text goes to the
    // store as bytes, which writes nothing when it already holds them.
    private readonly List<LevelBallState> entries = [];
    private readonly ArrayBufferWriter<byte> encoded = new();
    private Utf8JsonWriter? writer;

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

            if (entries.Count == saved.Count)
            {
                entries.Add(new LevelBallState());
            }

            // Entries are reused, so a board handed out earlier by GetLevelState must not be kept across saves.
            var entry = entries[saved.Count];
            var transform = ball.Transform;
            entry.BallPosition = transform.Position;
            entry.BallRotation = transform.EulerAngles;
            entry.IsBomb = ball.IsBomb;
            entry.BallPOT = ball.BallPOT;
            saved.Add(entry);
        }

        encoded.ResetWrittenCount();
        if (writer == null)
        {
            writer = new Utf8JsonWriter(encoded);
        }
        else
        {
            writer.Reset(encoded);
        }

        levelState.Write(writer);
        writer.Flush();
        Prefs.SetStringUtf8(PreferenceKeys.LevelState, encoded.WrittenSpan);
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
