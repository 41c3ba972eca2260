using System.Numerics;
using Tazzle.CashReward.Panels;
using Tazzle.UI.Gameplay;

namespace Tazzle.App;

/// <summary>
/// Counts the layout's faults over a run for the report: a few times a second it runs the layout check, and a
/// fault counts once it has lasted <see cref="SteadySeconds"/>, so a panel popping in or a button sliding to its
/// place is not one. Each fault counts once however long it lasts, and is logged when it first counts. In motion,
/// every frame, it counts the frames that show a fault of <see cref="UiLayoutCheck.RunMotion"/> (the first time
/// each is seen, it is logged).
/// </summary>
public sealed class LayoutWatch : Component
{
    public const string ReportKey = "uiOverlaps";
    public const string MotionReportKey = "motionFaults";
    public const double CheckEvery = 0.25;
    public const double SteadySeconds = 1;

    private Dictionary<Transform, (float Alpha, float Scale)> popUpsBefore = [];
    private Dictionary<Transform, (float Alpha, float Scale)> popUpsNow = [];
    private Dictionary<Transform, Vector3> fliesBefore = [];
    private Dictionary<Transform, Vector3> fliesNow = [];
    private readonly HashSet<UiFinding> motionLogged = [];
    private readonly UiMotionRules motionRules;
    private int motionFrames;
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

    public LayoutWatch() => motionRules = new UiMotionRules(PopUpOf, IsHiding, IsToast);

    protected override void Awake()
    {
        RunStats.Set(ReportKey, 0);
        RunStats.Set(MotionReportKey, 0);
    }

    protected override void LateUpdate()
    {
        WatchMotion();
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

    private void WatchMotion()
    {
        var found = UiLayoutCheck.RunMotion(motionRules);
        if (found.Count > 0)
        {
            RunStats.Set(MotionReportKey, ++motionFrames);
            foreach (var fault in found)
            {
                if (motionLogged.Add(fault))
                {
                    Logger.Log("Motion fault: " + fault, LogColor.Yellow, LogType.ScreenScale);
                }
            }
        }

        // What this frame saw is what the next compares with.
        (popUpsBefore, popUpsNow) = (popUpsNow, popUpsBefore);
        popUpsNow.Clear();
        (fliesBefore, fliesNow) = (fliesNow, fliesBefore);
        fliesNow.Clear();
    }

    /// <summary>
    /// The screen or pop-up an element belongs to: its ancestor that is a canvas of its own inside another (as every
    /// pop-up is), or else that sits right on a root canvas.
    /// </summary>
    private static Transform? PopUpOf(Transform element)
    {
        for (var t = element; t.Parent is { } parent; t = parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null || (parent.Parent == null && parent.GameObject.GetComponent<Canvas>() != null))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>A pop-up on its way out: fading since the frame before, or shrinking below its size.</summary>
    private bool IsHiding(Transform popUp)
    {
        var state = (Alpha: popUp.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f, Scale: popUp.LocalScale.X);
        popUpsNow[popUp] = state;
        return popUpsBefore.TryGetValue(popUp, out var before)
            && (state.Alpha < before.Alpha || (state.Scale < before.Scale && state.Scale < 1f));
    }

    /// <summary>A toast: the quick message, always; a credit's "+$" pill while it stands still (it may cross buttons in flight).</summary>
    private bool IsToast(Transform element)
    {
        for (var t = element; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<QuickMessageText>() != null)
            {
                return true;
            }

            if (t.GameObject.GetComponent<PPCreditFly>() != null)
            {
                var at = t.Position;
                fliesNow[t] = at;
                return fliesBefore.TryGetValue(t, out var before) && before == at;
            }
        }

        return false;
    }
}
