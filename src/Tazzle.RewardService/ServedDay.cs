using System.Globalization;
using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>
/// The player and the date a rule request is served on, the date in the time zone the request reports
/// ("timezone": whole hours with a sign, "+8", "-5", "+0"). Only the claim check of reviews reads these days,
/// so a request that names no player is served without one, and one whose zone is missing or not a zone on
/// Earth counts its day in UTC: the zones a client may report give it no other dates than those.
/// </summary>
internal readonly record struct ServedDay(string Puid, DateOnly Day)
{
    private const int WestmostHours = -12;
    private const int EastmostHours = 14;

    /// <summary>The player's day, or null when the request has no player id as text.</summary>
    public static ServedDay? Of(JsonElement request, DateTimeOffset now)
    {
        if (!request.TryGetProperty("puid", out var puid) || puid.ValueKind != JsonValueKind.String || puid.GetString() is not { Length: > 0 } player)
        {
            return null;
        }

        var hours = request.TryGetProperty("timezone", out var zone) && zone.ValueKind == JsonValueKind.String ? Hours(zone.GetString()!) : null;
        return new ServedDay(player, DateOnly.FromDateTime(now.ToOffset(TimeSpan.FromHours(hours ?? 0)).DateTime));
    }

    /// <summary>The offset of a text such as "+8" or "-12"; null when it is not one.</summary>
    private static int? Hours(string zone)
    {
        if (zone.Length is not (2 or 3) || zone[0] is not ('+' or '-')
            || !int.TryParse(zone.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var magnitude))
        {
            return null;
        }

        var hours = zone[0] == '-' ? -magnitude : magnitude;
        return hours is >= WestmostHours and <= EastmostHours ? hours : null;
    }
}
