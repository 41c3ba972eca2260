namespace Tazzle.CashReward.Panels;

/// <summary>
/// Shows its object only when the cash layer's state at creation matches <see cref="IsPPObject"/>:
/// cash-only objects vanish while the layer is off, and the others show only then. Later changes are not followed.
/// </summary>
public sealed class PPObjectActivator : Component
{
    public bool IsPPObject = true;

    protected override void Awake() => GameObject.SetActive(IsPPObject == PPConstants.IsPPActive);
}
