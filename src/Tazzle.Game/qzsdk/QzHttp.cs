using System.Net;
using System.Text;

namespace Tazzle.Qzsdk;

/// <summary>
/// The reward service over HTTP, through one client of its own; replies land through the main-thread queue, and the
/// device's address comes from its host name.
/// </summary>
/// <param name="handler">The transport under the client; by default the network.</param>
public sealed class QzHttp(HttpMessageHandler? handler = null) : IQzWire, IDisposable
{
    /// <summary>The error of a reply with a 3xx status.</summary>
    private const string RedirectNotFollowed = "redirect not followed";

    /// <summary>Many times the largest rule list the service sends; a bigger reply is refused unread.</summary>
    internal const int MaxReplyBytes = 1024 * 1024;

    // A redirect would carry the signed body, or ask again, at whatever host it names.
    private readonly HttpClient client = new(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public IPAddress[] HostAddresses() => Dns.GetHostAddresses(Dns.GetHostName());

    public void Send(int number, HttpRequestMessage request, TimeSpan timeout, Action<QzReply> land)
    {
        var sending = SendAsync(request, timeout);
        if (sending.IsCompleted)
        {
            // Finished at once (an in-memory transport, say): queued without a thread hop.
            MainThread.Post(() => land(sending.Result));
        }
        else
        {
            MainThread.Track(sending.ContinueWith(t => MainThread.Post(() => land(t.Result)), TaskScheduler.Default));
        }
    }

    public void Dispose() => client.Dispose();

    /// <summary>The reply's text, or null when it is larger than <see cref="MaxReplyBytes"/>: read no further than that.</summary>
    private static async Task<string?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxReplyBytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        var charset = content.Headers.ContentType?.CharSet;
        var encoding = charset == null ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"'));
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private async Task<QzReply> SendAsync(HttpRequestMessage request, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadLimited(response.Content, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                return new QzReply(false, 0, $"Reply larger than {MaxReplyBytes / 1024} KiB", "", TooLarge: true);
            }

            var code = (int)response.StatusCode;
            return code switch
            {
                >= 400 => new QzReply(false, code, "HTTP/1.1 " + code + " " + response.ReasonPhrase, body),
                >= 300 => new QzReply(false, code, RedirectNotFollowed, body),
                _ => new QzReply(true, code, "", body),
            };
        }
        catch (OperationCanceledException)
        {
            return new QzReply(false, 0, "Request timeout", "");
        }
        catch (Exception e)
        {
            return new QzReply(false, 0, e.Message, "");
        }
        finally
        {
            request.Dispose();
        }
    }
}
