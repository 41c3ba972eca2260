namespace Tazzle.App;

/// <summary>
/// Clicks UI elements by path for <c>--click</c>, in order, each through the real input path once it is on screen
/// and takes presses: shown, interactable, the first thing hit at its centre, and still for a moment, so a panel
/// popping in or a button sliding in is waited for. Kept across scene loads; gone after the last click.
/// </summary>
public sealed class ClickScript : Component
{
    /// <summary>Seconds an element must stay in place before it is clicked.</summary>
    public const double SettleSeconds = 0.75;

    private readonly Queue<string> paths = new();
    private Rect lastRect;
    private double stillSince;

    public static ClickScript Create(IEnumerable<string> paths)
    {
        var host = new GameObject("ClickScript");
        Objects.DontDestroyOnLoad(host);
        var script = host.AddComponent<ClickScript>();
        foreach (var path in paths)
        {
            script.paths.Enqueue(path);
        }

        return script;
    }

    protected override void Update()
    {
        if (!paths.TryPeek(out var path))
        {
            Objects.Destroy(GameObject);
            return;
        }

        var now = Time.UnscaledNow;
        if (UiQuery.Find(path) is not { Transform: RectTransform rect } target)
        {
            stillSince = now;
            return;
        }

        var at = rect.ScreenRect;
        if (at != lastRect)
        {
            lastRect = at;
            stillSince = now;
            return;
        }

        if (now - stillSince < SettleSeconds || !TakesPresses(target))
        {
            return;
        }

        UiQuery.Click(target);
        Logger.Log("Clicked " + path);
        paths.Dequeue();
        lastRect = default;
        stillSince = now;
    }

    private static bool TakesPresses(GameObject target)
    {
        if (target.GetComponentInParent<Button>() is { } button && !button.IsInteractable())
        {
            return false;
        }

        for (var t = UiQuery.ScreenCenter(target) is { } centre ? UiQuery.Raycast(centre)?.Transform : null; t != null; t = t.Parent)
        {
            if (t == target.Transform)
            {
                return true;
            }
        }

        return false;
    }
}
