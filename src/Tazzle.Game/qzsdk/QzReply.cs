using System.Net;

namespace Tazzle.Qzsdk;

/// <summary>How a request to the reward service ended, as the SDK sees it once the reply has landed on the main thread.</summary>
public sealed record QzReply(bool Ok, long Code, string Error, string Body, bool TooLarge = false);

/// <summary>Stands between the reward SDK and the network: the device's own address and the way requests go out and back.</summary>
public interface IQzWire
{
    /// <summary>The addresses of the device's own host name; a signed request carries the first IPv4 one.</summary>
    IPAddress[] HostAddresses();

    /// <summary>
    /// Sends request <paramref name="number"/> (counted from 0 in each run), or answers it, and calls
    /// <paramref name="land"/> on the main thread, in the frame the reply lands in. The request is the wire's to dispose.
    /// </summary>
    void Send(int number, HttpRequestMessage request, TimeSpan timeout, Action<QzReply> land);
}
