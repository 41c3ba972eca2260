/*
 * Adds collected cash to the ledger and turns a claimed item into a cash-out review request.
 * CollectCash changes the balance and its counters together, then saves them. SendReview reads the
 * start-up values, the balance and the achievements into one JSON body and posts it; the reply
 * comes back through SendReviewSuccess, which stores the review id and tells the caller. No review
 * state is held in the object, so reviews in flight don't mix their items or callbacks.
 */
using System.Text.Json;

namespace Tazzle.Qzsdk;

/// <summary>Books collected cash and sends cash-out reviews; each review carries its own item, currency and callbacks.</summary>
public sealed class QzCallbackManager(QzSdk qzSdk)
{
    public const string ReviewRefused = "review is not pass right now.";

    /// <summary>
    /// Read once at construction, so the SDK must have its achievementManager before this object is
    /// built; otherwise the constructor throws.
    /// </summary>
    private readonly QzAchievementManager ledger =
        qzSdk.achievementManager ?? throw new InvalidOperationException("the ledger is created before the SDK opens");

    public void CollectCash(int value, string currency, CashType cashType)
    {
        ledger.AddCash(value, currency, cashType);
        // The first counter sums cents and the second counts collections: collecting 250 adds 250
        // to TODAY_GET_CASH_NUMBER and 1 to GET_CASH_NUMBER. GlobalDateLimit reads the first one
        // against its limit.
        ledger.AddAchievement(QzAchievementManager.TODAY_GET_CASH_NUMBER, value, currency);
        ledger.AddAchievement(QzAchievementManager.GET_CASH_NUMBER, 1, currency);
        ledger.Save();
    }

    public void SendReview(string email, string account, QzItem item, string currency, QzBase.SuccessDelegate? success, QzBase.FailDelegate? fail)
    {
        if (qzSdk.initInfo is not { } info)
        {
            QzBase.LogError("a review needs the start-up values of Init");
            return;
        }

        // Balance and achievements are taken at this moment; cash collected while the request is
        // under way is not in the body.
        var body = ReviewBody(info, email, account, item, currency, ledger.GetCash(currency), ledger.GetAllAchievement(currency));
        QzBase.Log(QzSdk.CASH_URL + " : " + body);
        QzBase.HttpPostJson(
            qzSdk,
            QzSdk.CASH_URL,
            body,
            QzSdk.SECRET,
            result => SendReviewSuccess(result, item, success, fail),
            fail);
    }

    private string ReviewBody(InitInfo info, string email, string account, QzItem item, string currency, int cash, Dictionary<string, string> achievement) =>
        QzJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("game_id", info.gameId);
            w.WriteString("pn", Application.Identifier);
            w.WriteString("puid", info.puid);
            w.WriteString("idfa", info.idfa);
            w.WriteString("currency", currency);
            w.WriteString("system", info.system);
            w.WriteStartObject("cash_info");
            w.WriteNumber("amount", cash);
            w.WriteString("paypal_account", account);
            w.WriteString("email", email);
            w.WriteString("item_name", item.name);
            w.WriteNumber("item_value", item.value);
            w.WriteEndObject();
            w.WriteStartObject("condition_info");
            // Before a configuration is loaded this writes a JSON null, so the key is still
            // present.
            w.WriteString("config_version", qzSdk.qzConfig?.configVersion);
            w.WriteStartObject("achievement");
            foreach (var (name, value) in achievement)
            {
                w.WriteString(name, value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        });

    // The claim already took the amount off the balance; an accepted review only records its id.
    private void SendReviewSuccess(string result, QzItem item, QzBase.SuccessDelegate? uiSuccess, QzBase.FailDelegate? uiFail)
    {
        long code;
        string? reviewId = null;
        try
        {
            using var document = JsonDocument.Parse(result);
            var root = QzJson.Root(document);
            code = QzJson.Integer(QzJson.Object(root, "state"), "code");
            // The id is read only for code 0, and the reader throws if it is missing, so a null
            // reviewId below means a readable reply with another code. Code 3, for example,
            // reaches uiFail as 3 with ReviewRefused.
            if (code == 0)
            {
                reviewId = QzJson.String(QzJson.Object(root, "data"), "review_id");
            }
        }
        catch (Exception e)
        {
            QzBase.LogError("review reply is not readable: " + e.Message);
            return;
        }

        if (reviewId == null)
        {
            uiFail?.Invoke(code, ReviewRefused);
            return;
        }

        QzBase.LogAlways("--------reviewItem.value: " + item.value);
        // Stored and saved before the callback runs, so an exception in the caller's code can't
        // lose the id.
        ledger.SaveReviewID(reviewId);
        ledger.Save();
        uiSuccess?.Invoke(reviewId);
    }
}
