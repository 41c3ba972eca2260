namespace Tazzle.App;

/// <summary>Marks a developer-only object: it stays active exactly in developer mode, or as authored when there is no main manager.</summary>
public sealed class EditorCheck : Component
{
    protected override void Start()
    {
        if (MainManager.instance is { } main)
        {
            GameObject.SetActive(main.IsEditor);
        }
    }
}
