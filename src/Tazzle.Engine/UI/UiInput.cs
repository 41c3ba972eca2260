namespace Tazzle.Engine;

/// <summary>Routes this frame's pointer press to the UI.</summary>
internal static class UiInput
{
    internal static void Process()
    {
    }

    internal static void Reset()
    {
    }
}
