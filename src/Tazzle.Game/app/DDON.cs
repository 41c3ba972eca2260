namespace Tazzle.App;

/// <summary>Keeps its object (its whole root) alive across scene loads.</summary>
public sealed class DDON : Component
{
    protected override void OnEnable() => Objects.DontDestroyOnLoad(GameObject);
}
