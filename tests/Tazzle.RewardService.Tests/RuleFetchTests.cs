/*
 * Checks the entrance to the service: which signed requests get the default rules and how the
 * others are turned away. The status tells the reason: 413 for a body over 64 KiB, 401 for the
 * signature, 400 for a signed body that is not an object and 405 for the wrong method. All tests
 * share the fixture's service and build their requests with Wire, where PostSigned adds the right
 * signature and Post sends the ones it is given.
 */
using System.Net;

namespace Tazzle.RewardService.Tests;

public sealed class RuleFetchTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private HttpClient Client => service.Client;

    [Fact]
    public async Task SignedFetchServesTheRules()
    {
        var reply = await Wire.ReadJson(await Wire.PostSigned(Client, Wire.RulePath, Wire.RuleRequest()));

        Assert.Equal(0, Wire.StateCode(reply));
        var data = reply.GetProperty("data");
        Assert.Equal("default-1", data.GetProperty("globalConfig").GetProperty("config_version").GetString());
        var usd = Assert.Single(data.GetProperty("totalConfigs").EnumerateArray());
        Assert.Equal("USD", usd.GetProperty("currency").GetString());
        Assert.Equal(
            ["g0", "g1", "g2", "g3", "g4", "g5", "g6"],
            usd.GetProperty("item_config").EnumerateArray().Select(i => i.GetProperty("name").GetString()));
    }

    [Fact]
    public async Task SignatureCoversTheUtf8BytesOfTheBody()
    {
        // In UTF-8 ö and ü take two bytes each and € takes three, so a signature over another
        // encoding of these characters would differ.
        var reply = await Wire.ReadJson(await Wire.PostSigned(Client, Wire.RulePath, Wire.RuleRequest("jörg-ü-€")));

        Assert.Equal(0, Wire.StateCode(reply));
    }

    /// <summary>
    /// The signatures are made here, but the test builds its body by a second call of
    /// Wire.RuleRequest, so both calls must return the same text for the near misses to be near.
    /// Besides a missing or empty header, the cases cover another secret, another body, capital
    /// letters, and a signature cut short or one character too long.
    /// </summary>
    public static TheoryData<string, string[]> BadSignatures()
    {
        var body = Wire.RuleRequest();
        var data = new TheoryData<string, string[]>();
        foreach (var path in new[] { Wire.RulePath, Wire.ReviewPath })
        {
            data.Add(path, []);
            data.Add(path, [""]);
            data.Add(path, [Wire.Sign(body, "wrongsecret")]);
            data.Add(path, [Wire.Sign(body + " ")]);
            data.Add(path, [Wire.Sign(body).ToUpperInvariant()]);
            data.Add(path, [Wire.Sign(body)[..31]]);
            data.Add(path, [Wire.Sign(body) + "0"]);
            // The right signature sent twice is refused as well.
            data.Add(path, [Wire.Sign(body), Wire.Sign(body)]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public async Task MissingOrWrongSignatureIsUnauthorized(string path, string[] signs)
    {
        using var response = await Wire.Post(Client, path, Wire.RuleRequest(), signs);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task SignedBodyThatIsNotAnObjectIsABadRequest()
    {
        // The signature is right, so the request gets as far as the check of its shape.
        using var response = await Wire.PostSigned(Client, Wire.RulePath, "[1,2]");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task BodyOfExactlyTheLimitIsServed()
    {
        var head = "{\"timestamp\":\"" + Wire.EpochMs + "\",\"puid\":\"";
        // The 2 stands for the closing quote and brace. The text is plain ASCII, so its length in
        // characters is also its length in bytes: exactly 65,536.
        var body = head + new string('x', 64 * 1024 - head.Length - 2) + "\"}";
        Assert.Equal(64 * 1024, body.Length);

        var reply = await Wire.ReadJson(await Wire.PostSigned(Client, Wire.RulePath, body));

        Assert.Equal(0, Wire.StateCode(reply));
    }

    [Theory]
    [InlineData(Wire.RulePath, false)]
    [InlineData(Wire.RulePath, true)]
    [InlineData(Wire.ReviewPath, false)]
    [InlineData(Wire.ReviewPath, true)]
    public async Task OversizeBodyIsRefusedBeforeTheSignatureCheck(string path, bool chunked)
    {
        // 65,536 letters plus 11 characters of JSON around them make 65,547 bytes, just over the
        // limit.
        var body = "{\"puid\":\"" + new string('x', 64 * 1024) + "\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = chunked ? new StreamContent(new ChunkedOnly(body)) : new StringContent(body),
        };
        // The signature matches the body, so the refusal cannot come from a wrong one.
        request.Headers.Add("sign", Wire.Sign(body));

        using var response = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        if (!chunked)
        {
            // Confirms that the plain case announced its length up front. The chunked case
            // announces none, so there the excess shows only while the body is read.
            Assert.Equal(body.Length, request.Content.Headers.ContentLength);
        }
    }

    [Fact]
    public async Task RuleFetchIsPostOnly()
    {
        using var response = await Client.GetAsync(Wire.RulePath);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    /// <summary>A stream of unknown length, so the client has to send the body in chunks.</summary>
    private sealed class ChunkedOnly(string text) : MemoryStream(System.Text.Encoding.UTF8.GetBytes(text))
    {
        /// <summary>
        /// StreamContent works out a length only for a stream that can seek; without one,
        /// HttpClient sends no Content-Length and uses chunks.
        /// </summary>
        public override bool CanSeek => false;
    }
}
