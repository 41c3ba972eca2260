/*
 * Checks over HTTP that the time endpoint answers an unsigned GET with the fixture's clock as
 * whole milliseconds, and refuses POST.
 */
using System.Net;

namespace Tazzle.RewardService.Tests;

public sealed class TimestampTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public async Task UnsignedGetAnswersTheServerClockInMilliseconds()
    {
        // Sets an absolute time because the clock is shared by the class; the offset of 1234 ms
        // would expose rounding to seconds.
        service.Clock.Now = Wire.Epoch.AddMilliseconds(1234);

        var reply = await Wire.ReadJson(await service.Client.GetAsync(Wire.TimePath));

        var timestamp = reply.GetProperty("timestamp");
        Assert.Equal(System.Text.Json.JsonValueKind.Number, timestamp.ValueKind);
        Assert.DoesNotContain(".", timestamp.GetRawText());
        Assert.Equal(Wire.EpochMs + 1234, timestamp.GetInt64());
    }

    [Fact]
    public async Task TimeIsGetOnly()
    {
        // Properly signed, so a missing signature cannot be what causes the refusal.
        using var response = await Wire.PostSigned(service.Client, Wire.TimePath, "{}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }
}
