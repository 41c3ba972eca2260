using System.Globalization;

namespace Tazzle.RewardService;

/// <summary>Whether a review claims what the served rules allow.</summary>
internal static class ReviewClaim
{
    /// <summary>The reason to refuse the review, or null when its claim holds.</summary>
    public static string? Refusal(ReviewRequest review, RulesCatalog rules)
    {
        if (review.Puid.Length == 0)
        {
            return "the player id is empty";
        }

        if (!review.HasWellFormedEmail())
        {
            return "the e-mail address is not well formed";
        }

        // The amount is the balance left after the claim took the item's value off, so it is never below zero.
        if (review.Amount < 0)
        {
            return $"the amount {review.Amount} is below zero";
        }

        if (!rules.ServesCurrency(review.Currency))
        {
            return $"currency {review.Currency} is not served";
        }

        var item = rules.Item(review.Currency, review.ItemName);
        if (item == null)
        {
            return $"item {review.ItemName} does not exist";
        }

        if (item.Value != review.ItemValue)
        {
            return $"item {review.ItemName} is worth {item.Value}, not {review.ItemValue}";
        }

        foreach (var condition in item.Conditions)
        {
            // The game reads a counter it never wrote as 0, and leaves it out of the achievement.
            var text = review.Achievement.GetValueOrDefault(condition.Name, "0");
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var achieved))
            {
                return $"achievement {condition.Name} is \"{text}\", not a number";
            }

            if (!condition.IsMetBy(achieved))
            {
                return $"item {review.ItemName} needs {condition}, the achievement has {achieved}";
            }
        }

        return null;
    }

    /// <summary>
    /// The refusal of a review that claims more active days than the service saw the player on plus one: the
    /// game counts a day when it starts, the service when it serves the rules, and a start may miss the service.
    /// </summary>
    public static string TooManyDays(ReviewRequest review, long seenDays) =>
        $"the achievement claims {review.ActiveDays} active days, more than one beyond the {seenDays} on which this player was served the rules";
}
