using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tazzle.RewardService;

/// <summary>A cash-out review as the game sends it; <see cref="Parse"/> checks every key and its JSON type.</summary>
internal sealed partial record ReviewRequest(
    string GameId,
    string Puid,
    string Currency,
    string Account,
    string Email,
    string ItemName,
    long ItemValue,
    long Amount,
    string ConfigVersion,
    IReadOnlyDictionary<string, string> Achievement,
    string AchievementJson,
    int ActiveDays,
    string RequestHash)
{
    private const string ActiveDay = "active_day";

    private const int MaxEmailLength = 254;

    /// <summary>Reads the review in <paramref name="root"/>, the JSON text of <paramref name="body"/>.</summary>
    /// <exception cref="JsonShapeException">A key is missing or of another JSON type, or the active days are not a number.</exception>
    public static ReviewRequest Parse(JsonElement root, ReadOnlySpan<byte> body)
    {
        JsonShape.RequireKind(root, JsonValueKind.Object, "$");
        foreach (var key in (ReadOnlySpan<string>)["pn", "idfa", "system"])
        {
            JsonShape.String(root, key, "$");
        }

        var cash = JsonShape.Object(root, "cash_info", "$");
        var conditions = JsonShape.Object(root, "condition_info", "$");
        var achievement = JsonShape.Object(conditions, "achievement", "$.condition_info");
        var achieved = ReadAchievement(achievement);

        // The game reads a counter it never wrote as 0, and leaves it out of the achievement.
        var activeDays = achieved.TryGetValue(ActiveDay, out var days) ? JsonShape.ParseInt32(days, $"$.condition_info.achievement.{ActiveDay}") : 0;
        return new ReviewRequest(
            GameId: JsonShape.String(root, "game_id", "$"),
            Puid: JsonShape.String(root, "puid", "$"),
            Currency: JsonShape.String(root, "currency", "$"),
            Account: JsonShape.String(cash, "paypal_account", "$.cash_info"),
            Email: JsonShape.String(cash, "email", "$.cash_info"),
            ItemName: JsonShape.String(cash, "item_name", "$.cash_info"),
            ItemValue: JsonShape.Integer(cash, "item_value", "$.cash_info"),
            Amount: JsonShape.Integer(cash, "amount", "$.cash_info"),
            ConfigVersion: JsonShape.String(conditions, "config_version", "$.condition_info"),
            Achievement: achieved,
            AchievementJson: achievement.GetRawText(),
            ActiveDays: activeDays,

            // By which the same request sent again is known.
            RequestHash: Convert.ToHexStringLower(SHA256.HashData(body)));
    }

    // The game writes every counter as text.
    private static Dictionary<string, string> ReadAchievement(JsonElement achievement)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in achievement.EnumerateObject())
        {
            var path = $"$.condition_info.achievement.{entry.Name}";
            JsonShape.RequireKind(entry.Value, JsonValueKind.String, path);
            values[entry.Name] = entry.Value.GetString()!;
        }

        return values;
    }

    /// <summary>The address rule the game itself applies before it sends a review.</summary>
    public bool HasWellFormedEmail() => Email.Length <= MaxEmailLength && EmailPattern().IsMatch(Email);

    // \z instead of $ so that a trailing line break does not pass.
    [GeneratedRegex(@"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)\z", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex EmailPattern();
}
