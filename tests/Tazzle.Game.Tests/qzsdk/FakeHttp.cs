/*
 * Replaces the network for an HttpClient: each request is copied into a Request record, stored,
 * and passed to the answer function, whose Reply becomes the response or a connection failure.
 * Everything runs synchronously inside SendAsync, so tests can inspect Requests right after the
 * call.
 */
using System.Net;
using System.Text;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>An in-memory transport: records each request and answers at once.</summary>
public sealed class FakeHttp(Func<FakeHttp.Request, FakeHttp.Reply> answer) : HttpMessageHandler
{
    private readonly List<Request> requests = [];

    public IReadOnlyList<Request> Requests => requests;

    /// <summary>
    /// Compares the path exactly, including case; the query string is not part of it.
    /// </summary>
    public IEnumerable<Request> To(string path) => requests.Where(r => r.Path == path);

    public static Reply Ok(string body) => new(HttpStatusCode.OK, body);

    public static Reply Status(HttpStatusCode status, string body = "") => new(status, body);

    /// <summary>A connection that could not be made.</summary>
    public static Reply Unreachable() => new(0, "", Refused: true);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Copies the body now, because the content may be disposed once the request has been sent.
        var body = request.Content == null ? "" : Encoding.UTF8.GetString(request.Content.ReadAsByteArrayAsync(cancellationToken).Result);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Takes header values unparsed, as the caller set them. Content headers come last and
        // would replace a request header of the same name.
        foreach (var h in request.Headers.NonValidated.Concat(request.Content?.Headers.NonValidated ?? default))
        {
            headers[h.Key] = h.Value.ToString();
        }

        var recorded = new Request(request.Method.Method, request.RequestUri!.AbsolutePath, headers, body, Time.UnscaledNow);
        requests.Add(recorded);
        var reply = answer(recorded);
        // The request is recorded before this throw, so refused attempts can still be counted.
        if (reply.Refused)
        {
            throw new HttpRequestException("Connection refused");
        }

        return Task.FromResult(new HttpResponseMessage(reply.Status) { Content = new StringContent(reply.Body) });
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body, double EngineTime);

    public sealed record Reply(HttpStatusCode Status, string Body, bool Refused = false);
}
