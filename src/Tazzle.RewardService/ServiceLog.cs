namespace Tazzle.RewardService;

/// <summary>The service's own lines: to the host's log when it gives one, else to the service's console log.</summary>
internal sealed class ServiceLog(ILogger console, Action<string>? warnings, Action<string>? errors)
{
    public void Warning(string line)
    {
        if (warnings != null)
        {
            warnings(line);
        }
        else
        {
            console.LogWarning("{Line}", line);
        }
    }

    public void Error(string line)
    {
        if (errors != null)
        {
            errors(line);
        }
        else
        {
            console.LogError("{Line}", line);
        }
    }
}
