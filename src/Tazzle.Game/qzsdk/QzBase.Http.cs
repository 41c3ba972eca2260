/*
 * Sends GET and JSON POST requests without blocking the game, and reports each outcome to a
 * success or fail callback. The public methods start a routine on the runner; it calls Send, gets
 * a Pending back at once and waits until its Outcome is set. Send offers the request to Wire
 * first, and if that declines, SendAsync runs it on the shared client and the reply is posted to
 * the main thread. Transport errors become a failed QzReply instead of an exception, so the
 * routines have one path for failures.
 */
using System.Collections;
using System.Text;

namespace Tazzle.Qzsdk;

/// <summary>HTTP through one shared client. Replies come back through the main-thread queue to a routine on the runner.</summary>
public static partial class QzBase
{
    public delegate void SuccessDelegate(string result);

    /// <summary>
    /// The code is the HTTP status when the server answered with 400 or above, and 0 when there is
    /// no usable reply: a build error, a timeout, a lost connection or an oversized body.
    /// </summary>
    public delegate void FailDelegate(long code, string errorMsg);

    private const string JsonContentType = "application/json;charset=utf-8";
    /// <summary>Many times the largest rule list the service sends; a bigger reply is refused unread.</summary>
    private const int MaxReplyBytes = 1024 * 1024;
    private static readonly TimeSpan GetTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(15);
    private static HttpClient client = NewClient(new SocketsHttpHandler());
    private static int requestsSent;

    /// <summary>Hears every request and where its reply lands (a recording), or answers requests itself (a replay).</summary>
    public static IQzWire? Wire { get; set; }

    /// <summary>
    /// Either callback may be null. Neither is called if the runner is gone by the time the reply
    /// lands, so callers must not rely on hearing back.
    /// </summary>
    public static void HttpGET(Component runner, string url, SuccessDelegate? success, FailDelegate? fail) =>
        runner.StartRoutine(InternalHttpGet(runner, url, success, fail));

    public static void HttpPostJson(Component runner, string url, string jsonBody, string? secret, SuccessDelegate? success, FailDelegate? fail) =>
        runner.StartRoutine(InternalHttpPost(runner, url, jsonBody, secret, success, fail));

    private static IEnumerator InternalHttpGet(Component runner, string url, SuccessDelegate? success, FailDelegate? fail)
    {
        // The request is built inside Send, so an exception from a malformed address becomes a
        // failed outcome rather than ending this routine.
        var pending = Send(() => new HttpRequestMessage(HttpMethod.Get, url), GetTimeout);
        yield return new WaitUntil(() => pending.Outcome != null);
        if (!runner.Exists())
        {
            yield break;
        }

        var outcome = pending.Outcome!;
        if (!outcome.Ok)
        {
            LogError(" http request failed");
            LogError(outcome.Error);
            fail?.Invoke(outcome.Code, outcome.Error);
            yield break;
        }

        success?.Invoke(outcome.Body);
    }

    private static IEnumerator InternalHttpPost(Component runner, string url, string jsonBody, string? secret, SuccessDelegate? success, FailDelegate? fail)
    {
        var body = Encoding.UTF8.GetBytes(jsonBody);
        // The signature covers the exact text sent, followed by the secret, so the body must not
        // be reformatted after this point. A null or empty secret sends the request unsigned.
        var sign = string.IsNullOrEmpty(secret) ? null : MD5(jsonBody + secret);
        if (sign != null)
        {
            LogAlways("sign is " + sign);
        }

        var ip = getIp();
        var pending = Send(
            () =>
            {
                var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
                request.Content.Headers.TryAddWithoutValidation("Content-Type", JsonContentType);
                if (sign != null)
                {
                    request.Headers.TryAddWithoutValidation("sign", sign);
                }

                // Without an IPv4 address the header is left out rather than sent empty.
                if (ip != null)
                {
                    request.Headers.TryAddWithoutValidation("X-Forwarded-For", ip);
                }

                return request;
            },
            PostTimeout);
        yield return new WaitUntil(() => pending.Outcome != null);
        if (!runner.Exists())
        {
            yield break;
        }

        var outcome = pending.Outcome!;
        if (!outcome.Ok)
        {
            Log(" http request failed");
            Log(outcome.Error);
            Log(" msg from server: " + outcome.Body);
            fail?.Invoke(outcome.Code, outcome.Error);
            yield break;
        }

        success?.Invoke(outcome.Body);
    }

    /// <summary>Replaces the transport (tests answer requests in memory).</summary>
    internal static void UseHandler(HttpMessageHandler handler)
    {
        // Disposing the client cancels its requests in flight; those end as failed replies.
        client.Dispose();
        client = NewClient(handler);
    }

    private static void ResetHttp()
    {
        UseHandler(new SocketsHttpHandler());
        Wire = null;
        // Numbering restarts at 0, so the numbers given to a wire again match the order of
        // sending.
        requestsSent = 0;
    }

    /// <summary>
    /// The client's own limit is switched off so that the timeout passed to Send alone decides.
    /// </summary>
    private static HttpClient NewClient(HttpMessageHandler handler) =>
        new(handler) { Timeout = Timeout.InfiniteTimeSpan };

    private static Pending Send(Func<HttpRequestMessage> build, TimeSpan timeout)
    {
        var pending = new Pending();
        HttpRequestMessage request;
        try
        {
            request = build();
        }
        catch (Exception e)
        {
            pending.Outcome = new QzReply(false, 0, e.Message, "");
            return pending;
        }

        var url = request.RequestUri;
        // Numbers follow the order of sending; a request that failed to build takes none.
        var number = requestsSent++;
        // Held locally so the wire that saw the request also hears its reply, even if Wire is
        // replaced meanwhile.
        var wire = Wire;
        void Land(QzReply outcome)
        {
            wire?.Landed(number, outcome);
            if (outcome.TooLarge)
            {
                LogError("refused the reply of " + url + ": " + outcome.Error);
            }

            // Set last, since this releases the waiting routine.
            pending.Outcome = outcome;
        }

        // A wire that returns true has taken over the request and must call Land itself: the
        // waiting routine has no time limit of its own.
        if (wire != null && wire.Answer(number, request.Method.Method, url?.ToString() ?? "", Land))
        {
            request.Dispose();
            return pending;
        }

        var sending = SendAsync(client, request, timeout);
        if (sending.IsCompleted)
        {
            // Finished at once (an in-memory transport, say): queued without a thread hop.
            MainThread.Post(() => Land(sending.Result));
        }
        else
        {
            // The continuation runs off the main thread, so it only posts; Land runs from the
            // queue. Reading Result does not throw here, because SendAsync turns exceptions into
            // replies.
            MainThread.Track(sending.ContinueWith(t => MainThread.Post(() => Land(t.Result)), TaskScheduler.Default));
        }

        return pending;
    }

    private static async Task<QzReply> SendAsync(HttpClient http, HttpRequestMessage request, TimeSpan timeout)
    {
        // One time limit spans both the wait for headers and the reading of the body.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returning at the headers keeps the client from buffering the body itself, which lets
            // ReadLimited stop early.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadLimited(response.Content, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                return new QzReply(false, 0, $"Reply larger than {MaxReplyBytes / 1024} KiB", "", TooLarge: true);
            }

            var code = (int)response.StatusCode;
            // A status below 400 counts as success. An error keeps its body, which the POST
            // routine logs.
            return code >= 400
                ? new QzReply(false, code, "HTTP/1.1 " + code + " " + response.ReasonPhrase, body)
                : new QzReply(true, code, "", body);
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

    /// <summary>The reply's text, or null when it is larger than <see cref="MaxReplyBytes"/>: read no further than that.</summary>
    private static async Task<string?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        // A missing length compares as false, so such replies are measured while reading.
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
            // Checked before writing: exactly 1,048,576 bytes pass, one more is refused.
            if (buffer.Length + read > MaxReplyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        var charset = content.Headers.ContentType?.CharSet;
        // An unknown charset name throws, which SendAsync reports as a failure with code 0.
        var encoding = charset == null ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"'));
        // GetBuffer returns the whole backing array, which can be longer than the data, so the
        // length is passed too.
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private sealed class Pending
    {
        /// <summary>
        /// Null while the request is under way.
        /// </summary>
        public QzReply? Outcome;
    }
}
