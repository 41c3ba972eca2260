namespace Tazzle.Engine;

/// <summary>
/// One named animation: tweens started at given times and events fired at given times, all counted from
/// <see cref="Animator.Play"/>. A step's tween is created when the state starts playing, with the step's
/// time as its delay, so it reads its start value when its time comes.
/// </summary>
public sealed class AnimatorState(string name)
{
    internal readonly List<(float Time, Func<Animator, Tween> Start)> Steps = [];
    internal readonly List<(float Time, Action Action)> Events = [];

    public string Name { get; } = name;

    public AnimatorState Step(float time, Func<Animator, Tween> start)
    {
        Steps.Add((Math.Max(0f, time), start));
        return this;
    }

    public AnimatorState Event(float time, Action action)
    {
        Events.Add((Math.Max(0f, time), action));
        return this;
    }
}

/// <summary>
/// Plays named states built in code. Playing a state kills the tweens and pending events of the one before;
/// disabling or deactivating the animator stops it. Events due in the same frame fire in time order,
/// those at the same time in the order added.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states = [];
    private readonly List<Tween> playing = [];

    public string? CurrentState { get; private set; }

    /// <summary>Runs states on unscaled time, so they play on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    public bool IsPlaying
    {
        get
        {
            foreach (var t in playing)
            {
                if (t.IsActive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Adds (or replaces) a state and returns it for its steps and events.</summary>
    public AnimatorState AddState(string name)
    {
        var state = new AnimatorState(name);
        states[name] = state;
        return state;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public void AddEvent(string state, float time, Action action)
    {
        if (states.TryGetValue(state, out var s))
        {
            s.Event(time, action);
        }
        else
        {
            Log.Error($"Animator on {Name} has no state '{state}' for an event.");
        }
    }

    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            Log.Error($"Animator on {Name} has no state '{name}'.");
            return;
        }

        Stop();
        CurrentState = name;
        foreach (var (time, start) in state.Steps)
        {
            Tween tween;
            try
            {
                tween = start(this);
            }
            catch (Exception e)
            {
                Log.Error($"Animator state '{name}' on {Name} failed to start a step: {e}");
                continue;
            }

            tween.SetDelay(time);
            if (tween.Target == null)
            {
                tween.SetTarget(GameObject);
            }

            Own(tween);
        }

        foreach (var (time, action) in state.Events.OrderBy(e => e.Time))
        {
            Own(Tween.Wait(time).SetTarget(GameObject).OnComplete(action));
        }
    }

    public void Stop()
    {
        foreach (var t in playing)
        {
            t.Kill();
        }

        playing.Clear();
        CurrentState = null;
    }

    protected internal override void OnDisable() => Stop();

    private void Own(Tween tween)
    {
        if (UnscaledTime)
        {
            tween.SetUnscaled();
        }

        playing.Add(tween);
    }
}
