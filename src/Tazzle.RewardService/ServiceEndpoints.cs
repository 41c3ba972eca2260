/*
 * Maps two signed POST routes and an unsigned clock route. A POST passes through Signed, which
 * applies the test faults, then checks body size, signature and text before it calls the handler.
 * RuleFetch adds the timestamp and replay checks and records the player's day; Review lets Judge
 * parse the claim, compare it with the rules and store it. Size, signature, timestamp and replay
 * failures get an HTTP error status with plain text, while bad text and refused reviews get a JSON
 * reply with a state code.
 */
using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>The three endpoints of the reward service and the checks in front of them.</summary>
internal sealed class ServiceEndpoints(
    RulesCatalog rules,
    IReviewStore store,
    Signature signature,
    ReplayGuard replays,
    FaultSwitches faults,
    TimeProvider clock,
    ServiceLog log,
    CancellationToken stopping)
{
    private const string JsonType = "application/json; charset=utf-8";

    /// <summary>The "state" "code" of a request the service does not accept.</summary>
    private const int Refused = 1;

    /// <summary>Answers a signed request; <paramref name="root"/> is null when the body is not JSON.</summary>
    private delegate Task SignedHandler(HttpContext context, string sign, byte[] body, JsonElement? root, FaultState faults);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v2/rule/get", context => Signed(context, RuleFetch));

        // Reviews carry no timestamp and pass no replay guard: a body sent again gets the answer stored for it.
        app.MapPost("/v2/cash/review", context => Signed(context, Review));
        app.MapGet("/timestamp", Timestamp);
    }

    private async Task Signed(HttpContext context, SignedHandler handler)
    {
        // Read once and handed on, so the delay, status and reply faults of a request come from
        // the same reading.
        var state = faults.Read();
        if (!await PassFaultsBeforeBody(context, state))
        {
            return;
        }

        var body = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        // Null stands for a body over the limit, not for an empty one.
        if (body == null)
        {
            await Text(context, StatusCodes.Status413PayloadTooLarge, $"request body exceeds {RequestBody.MaxBytes} bytes");
            return;
        }

        var sign = context.Request.Headers["sign"];
        // The signature covers the raw bytes, so it is checked before they are parsed.
        if (!signature.Verify(sign, body))
        {
            await Text(context, StatusCodes.Status401Unauthorized, "missing or wrong signature");
            return;
        }

        // There are three outcomes: a problem, answered right here; a document; or neither, when
        // the body is not JSON, which the handler gets as a null root.
        using var document = ValidText.Parse(body, out var problem);
        if (problem != null)
        {
            log.Warning($"{context.Request.Path} refused: {problem}");
            await Json(context, Replies.Refused(Refused, problem));
            return;
        }

        // Verify accepts a header with exactly one value, so sign[0] exists. The call must be
        // awaited here: root points into the document, which is disposed when this method ends.
        await handler(context, sign[0]!, body, document?.RootElement, state);
    }

    private async Task RuleFetch(HttpContext context, string sign, byte[] body, JsonElement? root, FaultState state)
    {
        // Done before the replay guard is asked, so a request with an unusable timestamp is not
        // admitted.
        if (RuleStamp(root, out var timestamp) is { } unusable)
        {
            await Text(context, StatusCodes.Status400BadRequest, unusable);
            return;
        }

        // A verdict other than these two falls out of the switch and the request is served.
        switch (await replays.AdmitAsync(sign, timestamp, context.RequestAborted))
        {
            case ReplayGuard.Verdict.Stale:
                await Text(context, StatusCodes.Status401Unauthorized, $"the request timestamp is more than {ReplayGuard.Window.TotalMinutes} minutes from the server clock");
                return;
            case ReplayGuard.Verdict.Replayed:
                await Text(context, StatusCodes.Status401Unauthorized, "the request was received before");
                return;
        }

        try
        {
            // These faults return normally and so skip the catch below: the request stays
            // remembered as received even though its answer was a test fault.
            if (state.MalformedReply)
            {
                await Json(context, Replies.Malformed);
                return;
            }

            if (state.RefuseCode is { } code)
            {
                await Json(context, Replies.Refused(code));
                return;
            }

            // RuleStamp has already refused a null root, so the value is there. The day is stored
            // before the rules are sent, so a store that fails also fails the fetch.
            if (ServedDay.Of(root!.Value, clock.GetUtcNow()) is { } seen)
            {
                await store.AddSeenDayAsync(seen, context.RequestAborted);
            }

            await Json(context, rules.Reply);
        }
        catch
        {
            // Without this, a client retrying the same signed request after a failure would be
            // told it was received before. The abort token is not passed, since a client that hung
            // up is one way to get here and its token is already cancelled.
            await replays.ForgetAsync(sign);
            throw;
        }
    }

    /// <summary>Reads the request's timestamp; a text when the request is unusable.</summary>
    private static string? RuleStamp(JsonElement? root, out long timestampMs)
    {
        timestampMs = 0;
        // Rejects a body that is not JSON as well as JSON of another kind, such as an array.
        if (root is not { ValueKind: JsonValueKind.Object } request)
        {
            return "the rule request must be a JSON object";
        }

        try
        {
            timestampMs = JsonShape.ParseInt64(JsonShape.String(request, "timestamp", "$"), "$.timestamp");
            return null;
        }
        catch (JsonShapeException e)
        {
            return $"the rule request needs a timestamp of Unix milliseconds as text: {e.Message}";
        }
    }

    private async Task Review(HttpContext context, string sign, byte[] body, JsonElement? root, FaultState state)
    {
        // The faults come before Judge, so they leave the store untouched and the same review can
        // still be accepted later.
        if (state.MalformedReply)
        {
            await Json(context, Replies.Malformed);
            return;
        }

        if (state.RefuseCode is { } code)
        {
            await Json(context, Replies.Refused(code, "review refused"));
            return;
        }

        // Either id or refusal is set. The review is null when the body could not be parsed, and
        // the warning then names no item or player.
        var (id, refusal, review) = await Judge(context, body, root);
        if (id != null)
        {
            await Json(context, Replies.ReviewAccepted(id));
            return;
        }

        // Serializing quotes and escapes the client's texts, so a line break in a name does not
        // split the log line.
        var whose = review == null ? "" : $" of item {JsonSerializer.Serialize(review.ItemName)} for player {JsonSerializer.Serialize(review.Puid)}";
        log.Warning($"review{whose} refused: {refusal}");
        await Json(context, Replies.Refused(Refused, refusal!));
    }

    /// <summary>The review's id when it is accepted (or was, for a request sent again), else why it is refused.</summary>
    private async Task<(string? Id, string? Refusal, ReviewRequest? Review)> Judge(HttpContext context, byte[] body, JsonElement? root)
    {
        if (root is not { } json)
        {
            return (null, "the review is not a JSON text", null);
        }

        ReviewRequest review;
        try
        {
            review = ReviewRequest.Parse(json, body);
        }
        catch (JsonShapeException e)
        {
            return (null, e.Message, null);
        }

        // Asked before the store, so a claim that the rules refuse is not written.
        if (ReviewClaim.Refusal(review, rules) is { } refusal)
        {
            return (null, refusal, review);
        }

        var outcome = await store.TryAddAsync(review, clock.GetUtcNow(), context.RequestAborted);
        // A repeated review returns the id stored the first time, so the client sees the same
        // acceptance again. The last arm answers for an item already reviewed by a different
        // request.
        return outcome.Verdict switch
        {
            ReviewVerdict.Accepted or ReviewVerdict.Repeated => (outcome.Id, null, review),
            ReviewVerdict.TooManyDays => (null, ReviewClaim.TooManyDays(review, outcome.SeenDays), review),
            _ => (null, $"item {review.ItemName} was already reviewed for this player", review),
        };
    }

    private async Task Timestamp(HttpContext context)
    {
        // The clock route honours the delay, the forced status and the malformed reply, but not
        // the refuse code.
        var state = faults.Read();
        if (!await PassFaultsBeforeBody(context, state))
        {
            return;
        }

        await Json(context, state.MalformedReply ? Replies.Malformed : Replies.Time(clock.GetUtcNow().ToUnixTimeMilliseconds()));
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
                // The delay is already running when the switches are told that a request is being
                // held.
                var held = Task.Delay(state.Delay, both.Token);
                faults.NotifyHolding();
                await held;
            }
            catch (OperationCanceledException)
            {
                // The wait ended because the client left or the host is stopping, so the
                // connection is dropped without a reply.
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

    private static Task Json(HttpContext context, string json)
    {
        context.Response.ContentType = JsonType;
        return context.Response.WriteAsync(json);
    }

    private static Task Text(HttpContext context, int status, string message)
    {
        // Status and content type have to be set before the first write, which sends the headers.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message);
    }
}
