namespace Tazzle.Replay;

/// <summary>A recording that this build cannot replay: unreadable, of another format or build, or cut short.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);
