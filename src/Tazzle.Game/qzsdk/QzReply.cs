namespace Tazzle.Qzsdk;

/// <summary>How a request to the reward service ended, as the SDK sees it once the reply has landed on the main thread.</summary>
public sealed record QzReply(bool Ok, long Code, string Error, string Body, bool TooLarge = false);

/// <summary>Stands between the reward SDK and the network.</summary>
public interface IQzWire
{
    /// <summary>
    /// Request <paramref name="number"/> (counted from 0 in each run) is about to go out. True when the wire answers it
    /// itself: it then calls <paramref name="land"/> on the main thread when the reply is due; false sends it as usual.
    /// </summary>
    bool Answer(int number, string method, string url, Action<QzReply> land);

    /// <summary>The reply to request <paramref name="number"/> landed on the main thread, in this frame.</summary>
    void Landed(int number, QzReply reply);
}
