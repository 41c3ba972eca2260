using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>The three endpoints of the reward service and the checks in front of them.</summary>
internal sealed class ServiceEndpoints(
    RulesCatalog rules,
    ReviewStore store,
    Signature signature,
    FaultSwitches faults,
    CancellationToken stopping)
{
    private const string JsonType = "application/json; charset=utf-8";

    /// <summary>The "state" "code" of a review the service does not accept.</summary>
    private const int ReviewRefused = 1;

    private delegate Task SignedHandler(HttpContext context, byte[] body, FaultState faults);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v2/rule/get", context => Signed(context, RuleFetch));
        app.MapPost("/v2/cash/review", context => Signed(context, Review));
        app.MapGet("/timestamp", Timestamp);
    }

    private async Task Signed(HttpContext context, SignedHandler handler)
    {
        var state = faults.Read();
        if (!await PassFaultsBeforeBody(context, state))
        {
            return;
        }

        var body = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        if (body == null)
        {
            await Text(context, StatusCodes.Status413PayloadTooLarge, $"request body exceeds {RequestBody.MaxBytes} bytes");
            return;
        }

        if (!signature.Verify(context.Request.Headers["sign"], body))
        {
            await Text(context, StatusCodes.Status401Unauthorized, "missing or wrong signature");
            return;
        }

        if (state.MalformedReply)
        {
            await Json(context, Replies.Malformed);
            return;
        }

        await handler(context, body, state);
    }

    private async Task RuleFetch(HttpContext context, byte[] body, FaultState state)
    {
        if (!IsJsonObject(body))
        {
            await Text(context, StatusCodes.Status400BadRequest, "the rule request must be a JSON object");
            return;
        }

        await Json(context, state.RefuseCode is { } code ? Replies.Refused(code) : rules.Reply);
    }

    private async Task Review(HttpContext context, byte[] body, FaultState state)
    {
        if (state.RefuseCode is { } code)
        {
            await Json(context, Replies.Refused(code, "review refused"));
            return;
        }

        ReviewRequest review;
        try
        {
            review = ReviewRequest.Parse(body);
        }
        catch (Exception e) when (e is JsonException or JsonShapeException)
        {
            await Json(context, Replies.Refused(ReviewRefused, e is JsonShapeException ? e.Message : "the review is not a JSON text"));
            return;
        }

        var refusal = Judge(review);
        if (refusal != null)
        {
            await Json(context, Replies.Refused(ReviewRefused, refusal));
            return;
        }

        var id = store.TryAdd(review, DateTimeOffset.UtcNow);
        await Json(context, id != null
            ? Replies.ReviewAccepted(id)
            : Replies.Refused(ReviewRefused, $"item {review.ItemName} was already reviewed for this player"));
    }

    private string? Judge(ReviewRequest review)
    {
        if (review.Puid.Length == 0)
        {
            return "the player id is empty";
        }

        if (!review.HasWellFormedEmail())
        {
            return "the e-mail address is not well formed";
        }

        if (!rules.ServesCurrency(review.Currency))
        {
            return $"currency {review.Currency} is not served";
        }

        return rules.ItemValue(review.Currency, review.ItemName) switch
        {
            null => $"item {review.ItemName} does not exist",
            var value when value != review.ItemValue => $"item {review.ItemName} is worth {value}, not {review.ItemValue}",
            _ => null,
        };
    }

    private async Task Timestamp(HttpContext context)
    {
        var state = faults.Read();
        if (!await PassFaultsBeforeBody(context, state))
        {
            return;
        }

        await Json(context, state.MalformedReply ? Replies.Malformed : Replies.Time(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    /// <summary>Applies the delay and a forced status; false when the request has been answered.</summary>
    private async Task<bool> PassFaultsBeforeBody(HttpContext context, FaultState state)
    {
        if (state.Delay > TimeSpan.Zero)
        {
            // A stopping host must not wait out a long test delay.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            try
            {
                await Task.Delay(state.Delay, both.Token);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return false;
            }
        }

        if (state.ForcedStatus is { } status)
        {
            context.Response.StatusCode = status;
            return false;
        }

        return true;
    }

    private static bool IsJsonObject(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, JsonShape.Strict);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Task Json(HttpContext context, string json)
    {
        context.Response.ContentType = JsonType;
        return context.Response.WriteAsync(json);
    }

    private static Task Text(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message);
    }
}
