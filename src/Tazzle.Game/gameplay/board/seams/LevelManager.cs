namespace Tazzle.Gameplay.Board;

/// <summary>
/// Stand-in for the level manager until the level flow exists: a scene component whose game over sets the
/// flag and raises <see cref="GameoverHook"/> where the game over panel will open.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public static Action? GameoverHook { get; set; }

    public void DoGameover()
    {
        GameplayData.IsGameover = true;
        GameoverHook?.Invoke();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
