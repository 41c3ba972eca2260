using EngineLog = Tazzle.Engine.Log;

namespace Tazzle.Core;

/// <summary>
/// The game's logger: wraps the message in a rich-text colour tag. The category is carried for callers
/// but neither printed nor used to filter.
/// </summary>
public static class Logger
{
    /// <summary>Whether a logged line is read anywhere: a caller can skip building one nobody would read.</summary>
    public static bool Listening => EngineLog.Listening;

    public static void Log(string message, LogColor logColor = LogColor.Grey, LogType logType = LogType.General)
    {
        if (EngineLog.Listening)
        {
            EngineLog.Info(Line(message, logColor));
        }
    }

    public static void LogError(string message, LogColor logColor = LogColor.Grey, LogType logType = LogType.General) =>
        EngineLog.Error(Line(message, logColor));

    private static string Line(string message, LogColor logColor) => "<color=" + logColor + "> " + message + "</color>";
}
