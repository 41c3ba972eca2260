namespace Tazzle.Qzsdk;

/// <summary>
/// Where the reward service is and the secret that signs requests to it; set by the host before the SDK starts. A host
/// still starting its service hands over the address to come, so the game boots meanwhile: the first use waits for it.
/// </summary>
public sealed class QzSettings(Task<string> baseUrl, string secret)
{
    public QzSettings(string baseUrl, string secret)
        : this(Task.FromResult(baseUrl), secret)
    {
    }

    /// <summary>The service's address, once there is one; empty when none is set or the service could not start.</summary>
    public string BaseUrl => baseUrl.GetAwaiter().GetResult();

    public string Secret { get; } = secret;

    /// <summary>False when no address is set; one still to come counts as set.</summary>
    public bool HasAddress => !baseUrl.IsCompletedSuccessfully || baseUrl.Result.Length > 0;

    public override string ToString() => "QzSettings { BaseUrl = " + BaseUrl + " }";
}
