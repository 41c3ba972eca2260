/*
 * Exercises the JSON POST and GET helpers of QzBase: headers and signing, when callbacks arrive,
 * which replies count as failures, the reply size limit and the refusal to follow redirects. Post
 * and Get start a request on the shared runner component, and their callbacks append "ok:body" or
 * "fail:code:message" to outcomes. Callbacks come on a later engine frame, so a test must step
 * frames before it reads outcomes. Most tests answer from an in-memory service; the redirect test
 * uses loopback servers, and the size test uses a handler with an endless body.
 */
using System.Net;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

public sealed class QzHttpTests : QzTest
{
    private const string Url = "http://service.test/v2/rule/get";
    /// <summary>
    /// Requests run on this component and end with it. xUnit builds a new instance of the class for
    /// each test case, so the runner and the outcomes list are not carried over.
    /// </summary>
    private readonly Component runner = new GameObject("runner").AddComponent<Runner>();
    private readonly List<string> outcomes = [];

    [Fact]
    public void SignedPostCarriesSignatureContentTypeAndAddress()
    {
        var http = UseFakeHttp(_ => FakeHttp.Ok("{}"));
        const string body = "{\"puid\":\"p1\"}";
        Post(body, QzSamples.Secret);
        // A second body under the same secret shows that the signature depends on the body, not on
        // the secret alone.
        Post("{\"puid\":\"p2\"}", QzSamples.Secret);

        var first = http.Requests[0];
        Assert.Equal("POST", first.Method);
        Assert.Equal(body, first.Body);
        // The signature is the MD5 of the body text directly followed by the secret, so any change
        // to the serialised body after signing would invalidate it.
        Assert.Equal(QzBase.MD5(body + QzSamples.Secret), first.Headers["sign"]);
        Assert.Matches("^[0-9a-f]{32}$", first.Headers["sign"]);
        Assert.Equal("application/json;charset=utf-8", first.Headers["Content-Type"]);
        Assert.Equal("10.1.2.3", first.Headers["X-Forwarded-For"]);
        Assert.NotEqual(first.Headers["sign"], http.Requests[1].Headers["sign"]);
        Assert.Contains("qz:sign is " + first.Headers["sign"], Lines);
        // The signature may be logged, but the secret must not show up in any captured line.
        Assert.DoesNotContain(Lines, l => l.Contains(QzSamples.Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void PostWithoutSecretOrIpv4LeavesThoseHeadersOut()
    {
        var http = UseFakeHttp(_ => FakeHttp.Ok("{}"));
        // With only an IPv6 address there is nothing to put in the address header, so it is left
        // out, not sent empty. The same holds for "sign" when the secret is null.
        Env.DeviceAddresses = () => [IPAddress.IPv6Loopback];
        Post("{}", null);
        Assert.False(http.Requests[0].Headers.ContainsKey("sign"));
        Assert.False(http.Requests[0].Headers.ContainsKey("X-Forwarded-For"));
    }

    [Fact]
    public void RepliesArriveOnALaterFrame()
    {
        UseFakeHttp(_ => FakeHttp.Ok("not json at all"));
        Post("{}", QzSamples.Secret);
        // Starting the request must not run the callback inside the call, even though the fake
        // service answers at once.
        Assert.Empty(outcomes);
        Frames(1);
        Assert.Equal(["ok:not json at all"], outcomes);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "fail:500:HTTP/1.1 500 Internal Server Error")]
    [InlineData(HttpStatusCode.BadRequest, "fail:400:HTTP/1.1 400 Bad Request")]
    [InlineData(HttpStatusCode.NoContent, "ok:")]
    public void StatusCodesFrom400AreFailures(HttpStatusCode status, string expected)
    {
        UseFakeHttp(_ => FakeHttp.Status(status));
        // POST and GET go through the same status rule, hence the same expected text twice. A 204
        // is a success with an empty body.
        Post("{}", QzSamples.Secret);
        Get();
        Frames(1);
        Assert.Equal([expected, expected], outcomes);
    }

    [Fact]
    public void NetworkErrorFailsWithCodeZeroAndGetFailureIsAlwaysLogged()
    {
        UseFakeHttp(_ => FakeHttp.Unreachable());
        Get();
        Frames(1);
        Assert.Equal(["fail:0:Connection refused"], outcomes);
        // A failed GET writes these lines with debug off. A failed POST keeps its details to debug
        // mode, as the next test shows.
        Assert.Contains("qz: http request failed", Lines);
        Assert.Contains("qz:Connection refused", Lines);
    }

    [Fact]
    public void PostFailureDetailsAreDebugLinesOnly()
    {
        UseFakeHttp(_ => FakeHttp.Status(HttpStatusCode.BadGateway, "upstream down"));
        Post("{}", QzSamples.Secret);
        Frames(1);
        Assert.DoesNotContain("qz: http request failed", Lines);

        QzBase.SetDebug(true);
        Post("{}", QzSamples.Secret);
        Frames(1);
        Assert.Contains("qz: msg from server: upstream down", Lines);
    }

    /// <summary>
    /// Covers both ways of noticing the limit: a declared length that is already too large, and a
    /// body of undeclared length that has to be counted while it is read.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplyOverOneMebibyte_FailsUnread_WithOneError(bool sized)
    {
        var endless = new EndlessReply(sized);
        Env.Http = endless;
        Post("{}", QzSamples.Secret);
        StepUntil(() => outcomes.Count > 0);

        Assert.Equal(["fail:0:Reply larger than 1024 KiB"], outcomes);
        Assert.Single(LogCapture.Errors, e => e.Contains("refused the reply of " + Url, StringComparison.Ordinal));
        // Bytes served may pass the 1 MiB limit because of read buffering, but staying under 2 MiB
        // proves that reading stopped, since the source itself has no end.
        Assert.InRange(endless.BytesServed, 0, 2 * 1024 * 1024);
    }

    [Fact]
    public void AReplyOfExactlyOneMebibyte_IsRead()
    {
        // The two quotes plus 1,048,574 letters make exactly 1,048,576 bytes, so the limit is
        // inclusive.
        var body = "\"" + new string('x', 1024 * 1024 - 2) + "\"";
        UseFakeHttp(_ => FakeHttp.Ok(body));
        Post("{}", QzSamples.Secret);
        Frames(1);
        Assert.Equal(["ok:" + body], outcomes);
    }

    [Theory]
    [InlineData("POST", 307)]
    [InlineData("POST", 308)]
    [InlineData("POST", 302)]
    [InlineData("GET", 302)]
    [InlineData("GET", 301)]
    public void ARedirect_FailsWithItsStatusAndOneError_AndTheHostItNamesHearsNothing(string method, int status)
    {
        using var other = new LoopbackHttpServer(200);
        // The service answers with the redirect status and a Location that points at the second
        // server, so a followed redirect would be recorded in other.Received.
        using var service = new LoopbackHttpServer(status, ("Location", other.Url + "/v2/rule/get"));
        if (method == "POST")
        {
            QzBase.HttpPostJson(runner, service.Url + "/v2/rule/get", "{\"puid\":\"p1\"}", QzSamples.Secret, r => outcomes.Add("ok:" + r), (c, m) => outcomes.Add("fail:" + c + ":" + m));
        }
        else
        {
            QzBase.HttpGET(runner, service.Url + "/timestamp", r => outcomes.Add("ok:" + r), (c, m) => outcomes.Add("fail:" + c + ":" + m));
        }

        StepUntil(() => outcomes.Count > 0);

        Assert.Equal([$"fail:{status}:redirect not followed"], outcomes);
        // Exactly one request reaches the service, with its method unchanged, so a redirect is not
        // retried either.
        Assert.Equal(method, Assert.Single(service.Received).Method);
        Assert.Empty(other.Received);
        var error = Assert.Single(LogCapture.Errors);
        Assert.Contains(service.Url, error);
        Assert.Contains($"{status}, redirect not followed", error);
    }

    [Fact]
    public void DestroyedRunnerEndsTheRequestWithoutCallback()
    {
        UseFakeHttp(_ => FakeHttp.Ok("{}"));
        Post("{}", QzSamples.Secret);
        // The runner is destroyed after the request starts and before a frame can deliver the
        // reply. Neither callback may run then, so callers cannot count on one once their
        // component is gone.
        Objects.Destroy(runner.GameObject);
        Frames(3);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void UnusableAddressFailsInsteadOfThrowing()
    {
        QzBase.HttpGET(runner, "not a url", r => outcomes.Add("ok"), (c, m) => outcomes.Add("fail:" + c));
        Frames(1);
        Assert.Equal(["fail:0"], outcomes);
    }

    private void Post(string body, string? secret) =>
        QzBase.HttpPostJson(runner, Url, body, secret, r => outcomes.Add("ok:" + r), (c, m) => outcomes.Add("fail:" + c + ":" + m));

    private void Get() =>
        QzBase.HttpGET(runner, "http://service.test/timestamp", r => outcomes.Add("ok:" + r), (c, m) => outcomes.Add("fail:" + c + ":" + m));

    private sealed class Runner : Component
    {
    }

    /// <summary>A service that never stops sending; with <c>sized</c> it says so up front in its length.</summary>
    private sealed class EndlessReply(bool sized) : HttpMessageHandler
    {
        public long BytesServed { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new StreamContent(new Endless(this));
            if (sized)
            {
                // The declared 300 MiB is far over the limit, so the reply can be refused on the
                // header alone.
                content.Headers.ContentLength = 300L * 1024 * 1024;
            }

            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }

        private sealed class Endless(EndlessReply owner) : Stream
        {
            public override bool CanRead => true;

            public override bool CanSeek => false;

            public override bool CanWrite => false;

            public override long Length => throw new NotSupportedException();

            public override long Position { get => owner.BytesServed; set => throw new NotSupportedException(); }

            /// <summary>
            /// Fills the whole requested count and never returns 0, the end-of-stream signal, so
            /// only the reader can end the transfer. The owner's counter records how much it took.
            /// </summary>
            public override int Read(byte[] buffer, int offset, int count)
            {
                buffer.AsSpan(offset, count).Fill((byte)'x');
                owner.BytesServed += count;
                return count;
            }

            public override void Flush()
            {
            }

            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

            public override void SetLength(long value) => throw new NotSupportedException();

            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }
}
