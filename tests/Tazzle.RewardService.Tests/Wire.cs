/*
 * Plays the game client for the tests: it builds request bodies, signs and posts them, and picks
 * values out of the replies. RuleRequestObject and Review return JSON objects a test may still
 * change; once turned into text, the body goes through PostSigned, which signs exactly what Send
 * transmits, and ReadJson checks and parses the answer. CountReviews and SeenDays go round the
 * service and read its SQLite file directly, so they serve only the embedded store. Epoch ties the
 * parts together, as request timestamps and the fixtures' clocks both start from it.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tazzle.RewardService.Tests;

/// <summary>The client side of the protocol, written independently of the service code.</summary>
public static class Wire
{
    public const string RulePath = "/v2/rule/get";
    public const string ReviewPath = "/v2/cash/review";
    public const string TimePath = "/timestamp";

    /// <summary>The server clock of the fixtures at start, and the time the requests built here carry.</summary>
    public static readonly DateTimeOffset Epoch = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Comes to 1714564800000, the Unix time of Epoch in milliseconds.
    /// </summary>
    public static long EpochMs => Epoch.ToUnixTimeMilliseconds();

    /// <summary>
    /// The signature is the MD5 of the body followed directly by the secret, as 32 lowercase hex
    /// digits. Passing another secret gives a well-formed signature that does not match.
    /// </summary>
    public static string Sign(string body, string secret = ServiceFixture.Secret) => Sign(Encoding.UTF8.GetBytes(body), secret);

    /// <summary>Signs the bytes as they are, which need not be UTF-8.</summary>
    private static string Sign(byte[] body, string secret) => Convert.ToHexStringLower(MD5.HashData([.. body, .. Encoding.UTF8.GetBytes(secret)]));

    public static Task<HttpResponseMessage> PostSigned(HttpClient client, string path, string body) =>
        Post(client, path, body, Sign(body));

    /// <summary>
    /// The signatures are sent as given, without a check against the body: none sends no sign
    /// header, and several send several values under that name.
    /// </summary>
    public static Task<HttpResponseMessage> Post(HttpClient client, string path, string body, params string[] signs) =>
        Send(client, path, Encoding.UTF8.GetBytes(body), signs);

    /// <summary>
    /// Takes raw bytes so that a body that is not valid UTF-8 can be signed and sent; going through
    /// a string would replace the invalid bytes.
    /// </summary>
    public static Task<HttpResponseMessage> PostSigned(HttpClient client, string path, byte[] body) =>
        Send(client, path, body, [Sign(body, ServiceFixture.Secret)]);

    private static Task<HttpResponseMessage> Send(HttpClient client, string path, byte[] body, string[] signs)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new ByteArrayContent(body),
        };
        // Set by hand because ByteArrayContent, used to send the signed bytes untouched, adds no
        // content type itself.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        foreach (var sign in signs)
        {
            // Skips the header format check, so a malformed signature still reaches the service
            // instead of throwing here.
            request.Headers.TryAddWithoutValidation("sign", sign);
        }

        return client.SendAsync(request);
    }

    /// <summary>
    /// Expects status 200 for refusals too, since those are told by the state code and message
    /// inside the JSON.
    /// </summary>
    public static async Task<JsonElement> ReadJson(HttpResponseMessage response)
    {
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The clone outlives the document, which is disposed on return; the plain root element
        // would throw when read later.
        return document.RootElement.Clone();
    }

    public static string RuleRequest(string puid = "player-1", long? timestampMs = null, string timezone = "+0") => RuleRequestObject(puid, timestampMs, timezone).ToJsonString();

    /// <summary>
    /// Builds a new object on each call, so a caller may overwrite fields, as ServeRulesAt does
    /// with the timestamp, but must do so before the body is signed. The timestamp travels as a
    /// string of milliseconds and falls back to EpochMs when null.
    /// </summary>
    public static JsonObject RuleRequestObject(string puid = "player-1", long? timestampMs = null, string timezone = "+0") => new()
    {
        ["puid"] = puid,
        ["idfa"] = "",
        ["isVPN"] = "false",
        ["timezone"] = timezone,
        ["channel"] = "desktop",
        ["device_info"] = new JsonObject
        {
            ["country"] = "US",
            ["language"] = "English",
            ["brand"] = "",
            ["model"] = "pc",
            ["system"] = "android",
            ["system_ver"] = "Linux",
        },
        ["package_info"] = new JsonObject { ["pn"] = "com.tazzle", ["game_version"] = "1.0", ["game_id"] = "tazzle" },
        ["sdk_version"] = "noui-v2.0.5",
        ["timestamp"] = (timestampMs ?? EpochMs).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A review whose achievement meets the conditions of the default items of that value that need at most
    /// <paramref name="days"/> active days; a player seen on fewer days than one less is refused.
    /// </summary>
    public static JsonObject Review(string puid, string item = "g0", int value = 100, string email = "player@example.com", string currency = "USD", int days = 1) => new()
    {
        ["game_id"] = "tazzle",
        ["pn"] = "com.tazzle",
        ["puid"] = puid,
        ["idfa"] = "",
        ["currency"] = currency,
        ["system"] = "android",
        ["cash_info"] = new JsonObject
        {
            ["amount"] = 150,
            ["paypal_account"] = "paypal_account",
            ["email"] = email,
            ["item_name"] = item,
            ["item_value"] = value,
        },
        ["condition_info"] = new JsonObject
        {
            ["config_version"] = "default-1",
            ["achievement"] = new JsonObject
            {
                ["active_day"] = days.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["ad_times"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        },
    };

    public static int StateCode(JsonElement reply) => reply.GetProperty("state").GetProperty("code").GetInt32();

    public static string Message(JsonElement reply) => reply.GetProperty("state").GetProperty("msg").GetString()!;

    /// <summary>
    /// Only for replies that carry a review id; GetProperty throws when data or review_id is
    /// absent.
    /// </summary>
    public static string ReviewId(JsonElement reply) => reply.GetProperty("data").GetProperty("review_id").GetString()!;

    /// <summary>
    /// COUNT(*) yields one row even when nothing matches, so index 0 exists, and SQLite integers
    /// arrive as boxed long, which the cast must match exactly.
    /// </summary>
    public static long CountReviews(string dataDir, string puid) => (long)Query(dataDir, "SELECT COUNT(*) FROM reviews WHERE puid = $puid", puid)[0]!;

    /// <summary>
    /// Days are stored as yyyy-MM-dd text, so sorting them as text also puts them in date order.
    /// </summary>
    public static string[] SeenDays(string dataDir, string puid) =>
        [.. Query(dataDir, "SELECT day FROM seen_days WHERE puid = $puid ORDER BY day", puid).Cast<string>()];

    private static List<object?> Query(string dataDir, string sql, string puid)
    {
        // Read-only mode fails on a missing file instead of creating an empty one, and without
        // pooling the file is released on dispose, so the folder can be deleted afterwards.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "reward-service.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$puid", puid);
        using var reader = command.ExecuteReader();
        var values = new List<object?>();
        while (reader.Read())
        {
            // Keeps only the first column of each row, so a query must select its value there.
            values.Add(reader.GetValue(0));
        }

        return values;
    }
}
