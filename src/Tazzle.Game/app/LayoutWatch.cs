namespace Tazzle.App;

/// <summary>
/// Counts the layout's faults over a run for the report: a few times a second it runs the layout check, and a
/// fault counts once it has lasted <see cref="SteadySeconds"/>, so a panel popping in or a button sliding to its
/// place is not one. Each fault counts once however long it lasts, and is logged when it first counts.
/// </summary>
public sealed class LayoutWatch : Component
{
    public const string ReportKey = "uiOverlaps";
    public const double CheckEvery = 0.25;
    public const double SteadySeconds = 1;

    private readonly Dictionary<UiFinding, double> seenSince = [];
    private readonly HashSet<UiFinding> counted = [];
    private readonly List<UiFinding> gone = [];
    private double nextCheck;

    public static LayoutWatch Create()
    {
        var host = new GameObject("LayoutWatch");
        Objects.DontDestroyOnLoad(host);
        return host.AddComponent<LayoutWatch>();
    }

    protected override void Awake() => RunStats.Set(ReportKey, 0);

    protected override void LateUpdate()
    {
        var now = Time.UnscaledNow;
        if (now < nextCheck)
        {
            return;
        }

        nextCheck = now + CheckEvery;
        var found = UiLayoutCheck.Run();
        gone.Clear();
        foreach (var fault in seenSince.Keys)
        {
            if (!found.Contains(fault))
            {
                gone.Add(fault);
            }
        }

        foreach (var fault in gone)
        {
            seenSince.Remove(fault);
        }

        foreach (var fault in found)
        {
            if (!seenSince.TryAdd(fault, now) && now - seenSince[fault] >= SteadySeconds && counted.Add(fault))
            {
                RunStats.Set(ReportKey, counted.Count);
                Logger.Log("Layout fault: " + fault, LogColor.Yellow, LogType.ScreenScale);
            }
        }
    }
}
