namespace Tazzle.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>.
/// Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the component is created on an active object or its object is first activated.</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled.</item>
/// <item><c>Start</c> once, at the start of the next frame, before its first <c>Update</c>.</item>
/// <item><c>Update</c> then <c>LateUpdate</c> every frame while active and enabled, in creation order.</item>
/// <item><c>OnDisable</c> when it is disabled, its object deactivated, or destroyed.</item>
/// <item><c>OnDestroy</c> at the end of the frame in which it (or its object) was destroyed.</item>
/// </list>
/// Timed work belongs to the object's one <see cref="Scheduler"/>. In step 6 of a frame the due routines and
/// delayed calls run, then the tweens, each in start order across all objects. It lives:
/// <list type="bullet">
/// <item>routines and delayed calls until they end or are stopped, or their object is deactivated or destroyed;
/// <c>StopRoutine</c>, <c>StopAllRoutines</c> and <c>CancelInvoke</c> stop only this component's, and disabling
/// only the component stops none;</item>
/// <item>tweens until they end or are killed, or their target is destroyed (they end at their next step then,
/// without completing); a deactivated target's tweens run on;</item>
/// <item>a tween with no target until it ends or is killed, in the engine's own scheduler.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledState;
    internal bool DestroyRequested;
    internal bool TornDown;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabling a component stops its updates and calls OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            UiQuery.Changed();
            if (!GameObject.ActiveInHierarchy || !Awoken || DestroyRequested)
            {
                return;
            }

            if (value)
            {
                World.Enable(this);
            }
            else
            {
                World.Disable(this);
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    /// <summary>False once this component or its object was destroyed.</summary>
    public bool Exists() => !DestroyRequested && GameObject.Exists();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Routine StartRoutine(IEnumerator<object?> routine) => Routine.Start(this, routine);

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routine.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Scheduler?.StopRoutines(this, invokesOnly: false);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the host stops first.</summary>
    public Routine Invoke(Action action, float seconds) => Routine.Start(this, InvokeAfter(action, seconds), invoke: true);

    public void CancelInvoke() => GameObject.Scheduler?.StopRoutines(this, invokesOnly: true);

    public bool IsInvoking() => GameObject.Scheduler?.IsInvoking(this) == true;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>
    /// False while <see cref="OnTriggerStay2D"/> would do nothing, so the physics may leave the call out. The physics
    /// may keep an answer until <see cref="Physics2D.TriggerListenersChanged"/>: a component whose answer can turn
    /// true calls that first.
    /// </summary>
    protected internal virtual bool WantsTriggerStay => true;

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    private static IEnumerator<object?> InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
