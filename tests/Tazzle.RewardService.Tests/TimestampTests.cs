using System.Net;

namespace Tazzle.RewardService.Tests;

public sealed class TimestampTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public async Task UnsignedGetAnswersTheServerTimeInMilliseconds()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var reply = await Wire.ReadJson(await service.Client.GetAsync(Wire.TimePath));

        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var timestamp = reply.GetProperty("timestamp");
        Assert.Equal(System.Text.Json.JsonValueKind.Number, timestamp.ValueKind);
        Assert.DoesNotContain(".", timestamp.GetRawText());
        Assert.InRange(timestamp.GetInt64(), before, after);
    }

    [Fact]
    public async Task TimeIsGetOnly()
    {
        using var response = await Wire.PostSigned(service.Client, Wire.TimePath, "{}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }
}
