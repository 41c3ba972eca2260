namespace Tazzle.Qzsdk;

/// <summary>Where the reward service is and the secret that signs requests to it; set by the host before the SDK starts.</summary>
public sealed record QzSettings(string BaseUrl, string Secret)
{
    public override string ToString() => "QzSettings { BaseUrl = " + BaseUrl + " }";
}
