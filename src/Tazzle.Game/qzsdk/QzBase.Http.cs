/*
 * Sends GET and JSON POST requests as routines and hands each reply to a success or a fail
 * delegate. The routine has Send build the request and pass it to the transport, then waits until
 * the Pending object they share holds an outcome. Redirects are sorted out first, then other
 * failures, and only an Ok reply reaches the success delegate. If the runner is gone by then,
 * neither delegate is called.
 */
using System.Collections;
using System.Text;
using Tazzle.App;

namespace Tazzle.Qzsdk;

/// <summary>HTTP through the run's reward service transport. Replies come back through the main-thread queue to a routine on the runner.</summary>
public static partial class QzBase
{
    public delegate void SuccessDelegate(string result);

    /// <summary>
    /// The code is the HTTP status, or 0 when there is none to give: the request could not be
    /// built, timed out, or its reply was too large.
    /// </summary>
    public delegate void FailDelegate(long code, string errorMsg);

    private const string JsonContentType = "application/json;charset=utf-8";
    private static readonly TimeSpan GetTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Numbers the requests for the transport from 0; a request that fails to build uses up no
    /// number.
    /// </summary>
    private static int requestsSent;

    public static void HttpGET(Component runner, string url, SuccessDelegate? success, FailDelegate? fail) =>
        runner.StartRoutine(InternalHttpGet(runner, url, success, fail));

    /// <summary>
    /// A null or empty secret sends the post unsigned.
    /// </summary>
    public static void HttpPostJson(Component runner, string url, string jsonBody, string? secret, SuccessDelegate? success, FailDelegate? fail) =>
        runner.StartRoutine(InternalHttpPost(runner, url, jsonBody, secret, success, fail));

    private static IEnumerator InternalHttpGet(Component runner, string url, SuccessDelegate? success, FailDelegate? fail)
    {
        var pending = Send(() => new HttpRequestMessage(HttpMethod.Get, url), GetTimeout);
        // This wait has no limit of its own: it ends because the transport turns a timeout into an
        // outcome too.
        yield return new WaitUntil(() => pending.Outcome != null);
        if (!runner.Exists())
        {
            yield break;
        }

        var outcome = pending.Outcome!;
        // NotFollowed has already called fail when it returns true, so going on would report the
        // same reply twice.
        if (NotFollowed(url, outcome, fail))
        {
            yield break;
        }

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
        // MD5 hashes the UTF-8 bytes of the body followed by the secret, so the body sent must be
        // exactly this text; reformatting the JSON after this point would break the signature.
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
        if (NotFollowed(url, outcome, fail))
        {
            yield break;
        }

        if (!outcome.Ok)
        {
            Log(" http request failed");
            Log(outcome.Error);
            Log(" msg from server: " + outcome.Body);
            // Logged as an error because the lines above appear only with debug on; fail is still
            // called afterwards.
            if (RefusedAsStale(outcome))
            {
                LogError(" " + url + " refused the request's timestamp as too far from the service's clock: " + ClockDifference());
            }

            fail?.Invoke(outcome.Code, outcome.Error);
            yield break;
        }

        success?.Invoke(outcome.Body);
    }

    private static void ResetHttp() => requestsSent = 0;

    /// <summary>The service refuses a stamp far from its clock as unauthorised, saying it was the timestamp.</summary>
    private static bool RefusedAsStale(QzReply outcome) =>
        outcome.Code == 401 && outcome.Body.Contains("timestamp", StringComparison.OrdinalIgnoreCase);

    /// <summary>A redirect fails on its own terms, with one error whatever the debug switch: the reply was not the service's.</summary>
    private static bool NotFollowed(string url, QzReply outcome, FailDelegate? fail)
    {
        // Only 300 to 399 counts: 302 is reported here, while 404, or 0 for a timeout, is left to
        // the caller.
        if (outcome.Ok || outcome.Code is < 300 or >= 400)
        {
            return false;
        }

        LogError(" " + url + " answered " + outcome.Code + ", " + outcome.Error);
        fail?.Invoke(outcome.Code, outcome.Error);
        return true;
    }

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
            // A build error, such as a malformed URL, becomes a finished outcome, so the caller's
            // wait ends and fail gets code 0 instead of the routine throwing.
            pending.Outcome = new QzReply(false, 0, e.Message, "");
            return pending;
        }

        var url = request.RequestUri;
        RunEnvironment.Current.RewardService.Send(requestsSent++, request, timeout, outcome =>
        {
            if (outcome.TooLarge)
            {
                LogError("refused the reply of " + url + ": " + outcome.Error);
            }

            // Setting this releases the waiting routine, so it must happen for refused replies as
            // well.
            pending.Outcome = outcome;
        });
        return pending;
    }

    private sealed class Pending
    {
        /// <summary>
        /// Null means no reply yet.
        /// </summary>
        public QzReply? Outcome;
    }
}
