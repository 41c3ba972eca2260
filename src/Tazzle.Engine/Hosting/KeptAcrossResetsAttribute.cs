namespace Tazzle.Engine;

/// <summary>
/// A static that <see cref="Engine.Reset"/> leaves as it is on purpose, with the reason: a cache every run fills
/// alike, or a registration made once per process. On a type, it keeps the type's readonly fields. Every other
/// static of the engine, its hosts and the libraries above it goes back to what a fresh load gives it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class KeptAcrossResetsAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
