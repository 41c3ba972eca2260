/*
 * Sends rule and review requests in which one string or key is not valid text, and checks that
 * each is refused with code 1, a reason naming its path, a warning, and nothing stored. Cases
 * crosses the kinds of bad text with the fields; the test puts a marker at the field found by
 * Locate, and Spoil swaps it for the bad bytes once the request is serialized. The abstract class
 * holds the tests, and the two sealed classes at the end run them against their own store fixture.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>Strings that are not text, in every string and some keys of both request kinds, on every store.</summary>
public abstract class InvalidTextTests(StoreFixture service)
{
    /// <summary>
    /// The JSON writer leaves these ASCII characters unescaped, so Spoil can find the marker in the
    /// serialized text.
    /// </summary>
    private const string Marker = "@@BAD@@";

    /// <summary>
    /// Dotted paths from the root, reused in the expected refusal message. Each must name a string
    /// already present in the request, because the test appends to its value.
    /// </summary>
    private static readonly string[] RuleFields =
    [
        "puid", "idfa", "isVPN", "timezone", "channel", "device_info.country", "device_info.language", "device_info.brand",
        "device_info.model", "device_info.system", "device_info.system_ver", "package_info.pn", "package_info.game_version",
        "package_info.game_id", "sdk_version", "timestamp",
    ];

    private static readonly string[] ReviewFields =
    [
        "game_id", "pn", "puid", "idfa", "currency", "system", "cash_info.paypal_account", "cash_info.email",
        "cash_info.item_name", "condition_info.config_version", "condition_info.achievement.active_day",
        "condition_info.achievement.ad_times",
    ];

    // How each kind of bad text is written into the JSON text; null stands for a byte that is not UTF-8.
    private static readonly Dictionary<string, string?> Kinds = new()
    {
        ["lone high surrogate"] = "\\ud800",
        ["lone low surrogate"] = "x\\udc00y",
        ["high surrogate before a letter"] = "\\ud83dA",
        ["NUL"] = "\\u0000",
        ["byte that is not UTF-8"] = null,
    };

    /// <summary>
    /// Five kinds times 16 rule fields, 12 review fields and 2 keys give 150 cases. The "key:"
    /// prefix marks a path to an object that gets a bad key instead of a bad value.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var kind in Kinds.Keys)
        {
            foreach (var field in RuleFields)
            {
                cases.Add(Wire.RulePath, field, kind);
            }

            foreach (var field in ReviewFields)
            {
                cases.Add(Wire.ReviewPath, field, kind);
            }

            cases.Add(Wire.RulePath, "key:device_info", kind);
            cases.Add(Wire.ReviewPath, "key:condition_info.achievement", kind);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases), MemberType = typeof(InvalidTextTests))]
    public async Task ARequestWithAStringThatIsNotTextIsRefusedWithCodeOneAndItsPath(string endpoint, string field, string kind)
    {
        service.SkipWhenMissing();
        var puid = "text-" + Guid.NewGuid().ToString("N");
        var request = endpoint == Wire.RulePath ? Wire.RuleRequestObject(puid) : Wire.Review(puid);
        var isKey = field.StartsWith("key:", StringComparison.Ordinal);
        var path = isKey ? field["key:".Length..] : field;
        var (parent, name) = Locate(request, path);
        if (isKey)
        {
            parent[name]!.AsObject()[Marker] = "1";
        }
        else
        {
            // Appending keeps the field's usual value in front, so the marker is the only thing
            // changed in the request.
            parent[name] = (string)parent[name]! + Marker;
        }

        // The bytes are spoilt before PostSigned gets them, so the signature covers the bad text
        // and the refusal is about the text itself.
        var reply = await Wire.ReadJson(await Wire.PostSigned(service.Client, endpoint, Spoil(request.ToJsonString(), Kinds[kind])));

        Assert.Equal(1, Wire.StateCode(reply));
        var reason = Wire.Message(reply);
        // The space after the path matters: without it, "$.device_info.system" would also match a
        // message about "$.device_info.system_ver".
        Assert.Contains(isKey ? $"a key in $.{path}" : $"$.{path} ", reason);
        Assert.Contains(kind == "NUL" ? "NUL" : "not valid text", reason);
        Assert.Contains(service.Warnings, w => w.Contains(reason, StringComparison.Ordinal));
        Assert.Empty(await service.SeenDays(puid));
        Assert.Equal(0, await service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task SurrogatePairsAccentsAndControlCharactersAreText()
    {
        service.SkipWhenMissing();

        // The writer escapes all of these, the pair as two \u escapes.
        var puid = "text-\ud83d\ude00-\u00e9-\u0001-" + Guid.NewGuid().ToString("N");

        var rules = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.RulePath, Wire.RuleRequest(puid)));
        var review = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, Wire.Review(puid).ToJsonString()));

        Assert.Equal(0, Wire.StateCode(rules));
        Assert.Equal(0, Wire.StateCode(review));
        // The rule fetch and the review together leave one seen day, not two.
        Assert.Single(await service.SeenDays(puid));
        Assert.Equal(1, await service.CountReviews(puid));
    }

    /// <summary>
    /// Stops one name short of the end, because replacing a value needs its container:
    /// "device_info.country" gives the device_info object and "country", while "puid" gives the
    /// request itself.
    /// </summary>
    private static (JsonObject Parent, string Name) Locate(JsonObject request, string path)
    {
        var names = path.Split('.');
        var parent = request;
        foreach (var name in names[..^1])
        {
            parent = parent[name]!.AsObject();
        }

        return (parent, names[^1]);
    }

    /// <summary>The UTF-8 bytes of <paramref name="json"/> with the marker replaced by <paramref name="bad"/>, or by a lone 0xFF byte.</summary>
    private static byte[] Spoil(string json, string? bad)
    {
        var at = json.IndexOf(Marker, StringComparison.Ordinal);
        Assert.True(at >= 0, json);
        // The escapes go in after serialization, since the writer would have escaped their
        // backslashes and turned them into harmless text.
        var middle = bad == null ? [0xFF] : Encoding.ASCII.GetBytes(bad);
        // Joined as bytes because no string can carry a lone 0xFF: UTF-8 would encode U+00FF as
        // the two bytes C3 BF.
        return [.. Encoding.UTF8.GetBytes(json[..at]), .. middle, .. Encoding.UTF8.GetBytes(json[(at + Marker.Length)..])];
    }
}

/// <summary>
/// xUnit does not run the abstract base, so a further store needs a sealed class like these, with
/// its own StoreFixture.
/// </summary>
public sealed class SqliteInvalidTextTests(ServiceFixture service) : InvalidTextTests(service), IClassFixture<ServiceFixture>;

public sealed class PostgresInvalidTextTests(PostgresFixture service) : InvalidTextTests(service), IClassFixture<PostgresFixture>;
