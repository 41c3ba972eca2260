/*
 * Puts two signed POST routes and one unsigned GET route in front of the rules, the review store
 * and the clock. A POST passes through Signed, which applies switched-on faults, reads the body,
 * checks signature, timestamp and replay, and only then calls the route's handler. The fault state
 * is read once per request and handed down, so one request acts on one state throughout. Refusals
 * in Signed are plain text with an HTTP error status, while the handlers answer in JSON and leave
 * the status alone.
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
    CancellationToken stopping)
{
    private const string JsonType = "application/json; charset=utf-8";

    /// <summary>The "state" "code" of a review the service does not accept.</summary>
    private const int ReviewRefused = 1;

    private delegate Task SignedHandler(HttpContext context, byte[] body, FaultState faults);

    /// <summary>Reads the request's timestamp (null when the request has none); a text when the body is unusable.</summary>
    private delegate string? StampReader(byte[] body, out long? timestampMs);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v2/rule/get", context => Signed(context, RuleStamp, RuleFetch));

        // Reviews carry no timestamp; a replayed one within the window is refused as seen, a later one
        // meets the review already stored for its item.
        app.MapPost("/v2/cash/review", context => Signed(context, NoStamp, Review));
        app.MapGet("/timestamp", Timestamp);
    }

    /// <summary>
    /// The order matters: the body is parsed only after its signature matches, and the replay guard
    /// gets only signatures that were verified, so a request with a wrong one cannot use up an
    /// entry.
    /// </summary>
    private async Task Signed(HttpContext context, StampReader readStamp, SignedHandler handler)
    {
        var state = faults.Read();
        if (!await PassFaultsBeforeBody(context, state))
        {
            return;
        }

        var body = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        // A null body means the size limit was exceeded; an empty body is not null and goes on to
        // the signature check.
        if (body == null)
        {
            await Text(context, StatusCodes.Status413PayloadTooLarge, $"request body exceeds {RequestBody.MaxBytes} bytes");
            return;
        }

        var sign = context.Request.Headers["sign"];
        if (!signature.Verify(sign, body))
        {
            await Text(context, StatusCodes.Status401Unauthorized, "missing or wrong signature");
            return;
        }

        // The reader returns null on success, so the pattern matches only an error text. The
        // timestamp may still be null here, as it is for reviews.
        if (readStamp(body, out var timestamp) is { } unusable)
        {
            await Text(context, StatusCodes.Status400BadRequest, unusable);
            return;
        }

        // Verify accepts only a header with exactly one value of 32 characters, so index 0 exists
        // and is not null.
        var verified = sign[0]!;
        switch (replays.Admit(verified, timestamp))
        {
            case ReplayGuard.Verdict.Stale:
                await Text(context, StatusCodes.Status401Unauthorized, $"the request timestamp is more than {ReplayGuard.Window.TotalMinutes} minutes from the server clock");
                return;
            case ReplayGuard.Verdict.Replayed:
                await Text(context, StatusCodes.Status401Unauthorized, "the request was received before");
                return;
        }

        // Comes after the checks, so a badly signed request still gets its 401, and before the
        // handler, so no review is stored behind a malformed reply.
        if (state.MalformedReply)
        {
            await Json(context, Replies.Malformed);
            return;
        }

        try
        {
            await handler(context, body, state);
        }
        catch
        {
            // The signature was admitted but the work failed. Without this, the client's identical
            // retry would be refused as received before.
            replays.Forget(verified);
            throw;
        }
    }

    private static string? RuleStamp(byte[] body, out long? timestampMs)
    {
        timestampMs = null;
        try
        {
            using var document = JsonDocument.Parse(body, JsonShape.Strict);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the rule request must be a JSON object";
            }

            // The timestamp is a JSON string holding an integer: {"timestamp":"1500"} gives 1500.
            // The "$.timestamp" path names the value in the error text.
            timestampMs = JsonShape.ParseInt64(JsonShape.String(root, "timestamp", "$"), "$.timestamp");
            return null;
        }
        catch (JsonException)
        {
            return "the rule request must be a JSON object";
        }
        catch (JsonShapeException e)
        {
            return $"the rule request needs a timestamp of Unix milliseconds as text: {e.Message}";
        }
    }

    private static string? NoStamp(byte[] body, out long? timestampMs)
    {
        timestampMs = null;
        return null;
    }

    private Task RuleFetch(HttpContext context, byte[] body, FaultState state) =>
        Json(context, state.RefuseCode is { } code ? Replies.Refused(code) : rules.Reply);

    private async Task Review(HttpContext context, byte[] body, FaultState state)
    {
        // A switched-on refusal wins over parsing, so even an unreadable review gets this code and
        // nothing is stored.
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

        // Refusal returns null for a claim that agrees with the rules, otherwise the text to send
        // back.
        if (ReviewClaim.Refusal(review, rules) is { } refusal)
        {
            await Json(context, Replies.Refused(ReviewRefused, refusal));
            return;
        }

        // A null id means the player already has a review for this item, so the store added
        // nothing.
        var id = await store.TryAddAsync(review, clock.GetUtcNow(), context.RequestAborted);
        await Json(context, id != null
            ? Replies.ReviewAccepted(id)
            : Replies.Refused(ReviewRefused, $"item {review.ItemName} was already reviewed for this player"));
    }

    private async Task Timestamp(HttpContext context)
    {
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
        // The delay runs before the forced status, so both can apply: two seconds and 503 give a
        // 503 after two seconds.
        if (state.Delay > TimeSpan.Zero)
        {
            // A stopping host must not wait out a long test delay.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            try
            {
                var held = Task.Delay(state.Delay, both.Token);
                // Sent once the delay is already running, so whoever is notified finds the request
                // being held.
                faults.NotifyHolding();
                await held;
            }
            catch (OperationCanceledException)
            {
                // Reached when the client leaves or the host stops; the connection is dropped
                // without a reply, and false tells the caller to do nothing more.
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
        // Must be set before the write, which starts the response and fixes its headers.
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
