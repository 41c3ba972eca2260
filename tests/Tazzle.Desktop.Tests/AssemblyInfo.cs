namespace Tazzle.Desktop.Tests;

/// <summary>
/// The test classes run side by side: most drive `tazzle` in processes of their own. The engine is process-wide
/// state, so the classes that drive it in this process share this collection and never overlap.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineInThisProcess
{
    public const string Name = "engine in this process";
}
