namespace Tazzle.Engine.Tests.Core;

/// <summary>Writes every lifecycle call, as "Name.Call", to a journal shared by all probes of a test.</summary>
internal class Probe : Component
{
    public static readonly List<string> Journal = [];

    /// <summary>Runs inside Update, after it is journaled.</summary>
    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => Note();

    protected internal override void OnEnable() => Note();

    protected internal override void Start() => Note();

    protected internal override void Update()
    {
        Note();
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => Note();

    protected internal override void OnDisable() => Note();

    protected internal override void OnDestroy() => Note();

    protected internal override void OnApplicationQuit() => Note();

    private void Note([System.Runtime.CompilerServices.CallerMemberName] string call = "") => Journal.Add($"{Name}.{call}");
}
