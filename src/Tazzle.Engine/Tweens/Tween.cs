using System.Numerics;

namespace Tazzle.Engine;

/// <summary>
/// A value animated over time, run by its target's <see cref="Scheduler"/> (lifetime: see <see cref="Component"/>).
/// The start value is read when the tween begins (after its delay). Completion callbacks accumulate and run
/// in the order added.
/// </summary>
public sealed class Tween
{
    private readonly Action? begin;
    private readonly Action<float> apply;
    // The first completion apart: most tweens have one, and a list for it would cost two objects more.
    private Action? onComplete;
    private List<Action>? moreOnComplete;
    private Action? onUpdate;
    private float elapsed;
    private float delay;
    private bool begun;

    private Tween(float duration, Action? begin, Action<float> apply)
    {
        Duration = Math.Max(0f, duration);
        this.begin = begin;
        this.apply = apply;
        Scheduler.Unbound.Add(this);
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool Unscaled { get; private set; }

    public GameObject? Target { get; private set; }

    public bool IsActive { get; private set; } = true;

    /// <summary>Place in the start order of all timed work.</summary>
    internal long Order { get; set; }

    /// <summary>Where it ran in the last frame's pass, so the next can put it in order without sorting.</summary>
    internal long Place { get; set; } = -1;

    /// <summary>The scheduler that runs it; none once the engine dropped it.</summary>
    internal Scheduler? Owner { get; set; }

    /// <summary>
    /// Both lambdas share the captured start value, which the first fills in when the tween begins.
    /// From 10 to 20 with OutQuad, half the duration gives t = 0.75 and sets 17.5.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var from = 0f;
        return new Tween(duration, () => from = getter(), t => setter(from + (to - from) * t));
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return new Tween(duration, () => from = getter(), t => setter(from + (to - from) * t));
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return new Tween(duration, () => from = getter(), t => setter(from + (to - from) * t));
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var from = default(Color);
        return new Tween(duration, () => from = getter(), t => setter(Color.Lerp(from, to, t)));
    }

    /// <summary>A tween that runs <paramref name="begin"/> when it starts and <paramref name="apply"/> with each eased step.</summary>
    internal static Tween Of(float duration, Action? begin, Action<float> apply) => new(duration, begin, apply);

    /// <summary>
    /// The start is given by the caller, so there is nothing to read at the beginning.
    /// </summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) =>
        new(duration, null, t => onValue(from + (to - from) * t));

    /// <summary>A tween that only waits; useful in sequences.</summary>
    public static Tween Wait(float duration) => new(duration, null, _ => { });

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        // Replaces whatever delay is left; on a tween already begun it holds progress without
        // reading the start value again.
        delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetTarget(GameObject? target)
    {
        if (IsActive && target != Target && Owner != null)
        {
            Owner.Move(this, target == null ? Scheduler.Unbound : Scheduler.Of(target));
        }

        Target = target;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        if (onComplete == null)
        {
            onComplete = action;
        }
        else
        {
            (moreOnComplete ??= []).Add(action);
        }

        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completions.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Kills every tween bound to <paramref name="target"/>.</summary>
    public static void KillAll(GameObject target, bool complete = false) => target.Scheduler?.KillTweens(target, complete);

    internal void Step()
    {
        if (!IsActive)
        {
            return;
        }

        if (Target != null && !Target.Exists())
        {
            IsActive = false;
            return;
        }

        var dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f)
            {
                return;
            }

            dt = -delay;
            delay = 0f;
        }

        Begin();

        elapsed += dt;
        if (elapsed >= Duration)
        {
            Finish();
            return;
        }

        Apply(elapsed / Duration);
    }

    private void Finish()
    {
        Begin();
        IsActive = false;
        Apply(1f);
        if (onComplete == null)
        {
            return;
        }

        Invoke("completion", onComplete);
        if (moreOnComplete == null)
        {
            return;
        }

        foreach (var a in moreOnComplete)
        {
            Invoke("completion", a);
        }
    }

    private void Begin()
    {
        if (!begun)
        {
            // Set before the call, so a getter that throws is logged once and not retried.
            begun = true;
            Invoke("start", begin);
        }
    }

    private void Apply(float t)
    {
        try
        {
            // The update callback shares this try, so an exception from it stops the tween just as
            // one from the setter does.
            apply(Easing.Evaluate(Ease, t));
            onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            IsActive = false;
            Log.Error($"Tween on {Target?.Name ?? "(no target)"} failed: {e}");
        }
    }

    private void Invoke(string what, Action? action)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            // Logging without rethrowing lets the remaining completions, and the other tweens in
            // the pass, still run.
            Log.Error($"Tween {what} on {Target?.Name ?? "(no target)"} failed: {e}");
        }
    }
}

/// <summary>
/// Tweens of a transform's placement. Each reads and writes the transform itself, as <see cref="Tween.To(Func{Vector3}, Action{Vector3}, Vector3, float)"/>
/// would through a getter and setter, without making them: a merge starts several of these every collapse.
/// </summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tween.Of(duration, () => from = t.Position, x => t.Position = from + (to - from) * x).SetTarget(t.GameObject);
    }

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tween.Of(duration, () => from = t.LocalPosition, x => t.LocalPosition = from + (to - from) * x).SetTarget(t.GameObject);
    }

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tween.Of(duration, () => from = t.LocalScale, x => t.LocalScale = from + (to - from) * x).SetTarget(t.GameObject);
    }

    public static Tween ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>
    /// Interpolates the plain angle without seeking the shorter way: 350 to 10 turns back through
    /// 180. Each step writes X and Y as 0.
    /// </summary>
    public static Tween RotateTo(this Transform t, float zDegrees, float duration) =>
        Tween.To(() => t.LocalEulerAngles.Z, z => t.LocalEulerAngles = new Vector3(0, 0, z), zDegrees, duration).SetTarget(t.GameObject);
}
