/*
 * Holds the switches and numbers that steer the simulated SDK, and converts them from and to JSON.
 * Load finds the section in the settings file and passes it to FromJson, which starts from Default
 * and replaces one property per key through the small Read and Valid helpers. A missing file or
 * section yields the defaults, while content that is present but wrong stops the load with an
 * exception. WriteTo produces the same keys that FromJson accepts, so a new setting needs a line
 * in both.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>
/// How the publishing SDK stand-in behaves, so every success and failure path can be played.
/// Read from the "publishing" section of settings.json; hosts apply their command-line overrides with <c>with</c>.
/// </summary>
public sealed record PublishingSettings
{
    public const string SectionName = "publishing";

    /// <summary>The largest settings file read, as the host reads it.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Must stay above Default: static initialisers run in textual order, and building Default
    /// reads this map. Declared below it, the map would still be null then, and the defaults would
    /// deliver no attribution.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> OrganicAttribution =
        new Dictionary<string, string> { ["af_status"] = "Organic" }.ToFrozenDictionary();

    public static PublishingSettings Default { get; } = new();

    /// <summary>Chance (0..1) that an ad is ready when asked; 1 is always, 0 never.</summary>
    public double AdFill { get; init; } = 1;

    /// <summary>
    /// Applies to rewarded videos; interstitials use a fixed length of their own. Setting it
    /// through an initialiser checks nothing, so code that bypasses FromJson should pass the value
    /// through ValidVideoSeconds first.
    /// </summary>
    public float VideoSeconds { get; init; } = 5;

    /// <summary>
    /// Has no effect while InitNeverAnswers is set, because the SDK tests that one first and
    /// returns without an answer.
    /// </summary>
    public bool InitFails { get; init; }

    /// <summary>Init calls neither of its callbacks.</summary>
    public bool InitNeverAnswers { get; init; }

    public bool LoginFails { get; init; }

    /// <summary>Ads reported ready fail when shown.</summary>
    public bool PlaybackFails { get; init; }

    /// <summary>Delivered once after init; none means never delivered.</summary>
    public IReadOnlyDictionary<string, string>? Attribution { get; init; } = OrganicAttribution;

    /// <summary>Reads the section from <c>settings.json</c> in <paramref name="dataDir"/>; defaults when the file or section is absent.</summary>
    public static PublishingSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(path))
        {
            return Default;
        }

        try
        {
            using var doc = JsonDocument.Parse(PrivateFile.ReadText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the file must hold a JSON object");
            }

            // The document is disposed on return, which is fine because FromJson copies what it
            // needs into numbers, strings and a new dictionary and keeps no JsonElement.
            return doc.RootElement.TryGetProperty(SectionName, out var section) ? FromJson(section) : Default;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException)
        {
            // Parse, shape and range errors all leave as one exception type with the path in
            // front, so a host has a single type to catch and the user sees which file to mend.
            // The original stays as the inner exception.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Reads a "publishing" section; unknown keys and bad values are errors, so typos do not pass silently.</summary>
    public static PublishingSettings FromJson(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{SectionName}\" must be an object");
        }

        // Starting from the defaults means a key left out keeps its default: a section holding
        // only "adFill": "never" gives AdFill 0 and still 5 for VideoSeconds.
        var s = Default;
        foreach (var p in section.EnumerateObject())
        {
            // Names are matched by exact case, so "AdFill" is rejected as unknown. Each arm copies
            // the record built so far, so when a key is repeated the last one wins.
            s = p.Name switch
            {
                "adFill" => s with { AdFill = ReadAdFill(p.Value) },
                "videoSeconds" => s with { VideoSeconds = ValidVideoSeconds(ReadNumber(p)) },
                "initFails" => s with { InitFails = ReadBool(p) },
                "initNeverAnswers" => s with { InitNeverAnswers = ReadBool(p) },
                "loginFails" => s with { LoginFails = ReadBool(p) },
                "playbackFails" => s with { PlaybackFails = ReadBool(p) },
                "attribution" => s with { Attribution = ReadAttribution(p.Value) },
                _ => throw new InvalidDataException($"unknown setting \"{SectionName}.{p.Name}\""),
            };
        }

        return s;
    }

    /// <summary>Writes the settings as a "publishing" section that <see cref="FromJson"/> reads back to equal settings.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("adFill", AdFill);
        w.WriteNumber("videoSeconds", VideoSeconds);
        w.WriteBoolean("initFails", InitFails);
        w.WriteBoolean("initNeverAnswers", InitNeverAnswers);
        w.WriteBoolean("loginFails", LoginFails);
        w.WriteBoolean("playbackFails", PlaybackFails);
        w.WritePropertyName("attribution");
        if (Attribution == null)
        {
            // Null is written out rather than skipped, since a missing key would be read back as
            // the default organic map instead of "never delivered".
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartObject();
            foreach (var (key, value) in Attribution)
            {
                w.WriteString(key, value);
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    /// <summary>"always", "never" or a rate from 0 to 1.</summary>
    public static double ParseAdFill(string text)
    {
        // The two words are matched without regard to case or surrounding blanks, so " Always "
        // gives 1.
        switch (text.Trim().ToLowerInvariant())
        {
            case "always":
                return 1;
            case "never":
                return 0;
        }

        // Parsed with the invariant culture, so the result does not depend on the machine's
        // locale: "0.25" gives 0.25 everywhere, while "0,25" is refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate))
        {
            throw new FormatException($"ad fill must be \"always\", \"never\" or a rate from 0 to 1, not \"{text}\"");
        }

        return ValidAdFill(rate);
    }

    /// <summary>
    /// The finite test turns away NaN and infinity; 0 is refused and 3600 is still accepted. The
    /// check runs on the double, before it is narrowed to float.
    /// </summary>
    public static float ValidVideoSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 && seconds <= 3600
            ? (float)seconds
            : throw new FormatException($"video length must be more than 0 and at most 3600 seconds, not {seconds}");

    /// <summary>
    /// Both ends are allowed. NaN, which the text parser can return, fails both comparisons and so
    /// is refused too.
    /// </summary>
    private static double ValidAdFill(double rate) =>
        rate is >= 0 and <= 1 ? rate : throw new FormatException($"ad fill rate must lie between 0 and 1, not {rate}");

    /// <summary>
    /// A string goes through the same parser as ParseAdFill's other callers, so "0.5" in quotes
    /// works as well as the bare number 0.5.
    /// </summary>
    private static double ReadAdFill(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => ParseAdFill(value.GetString()!),
        JsonValueKind.Number => ValidAdFill(value.GetDouble()),
        _ => throw new InvalidDataException($"\"{SectionName}.adFill\" must be \"always\", \"never\" or a number"),
    };

    private static double ReadNumber(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetDouble() : throw new InvalidDataException($"\"{SectionName}.{p.Name}\" must be a number");

    private static bool ReadBool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"\"{SectionName}.{p.Name}\" must be true or false"),
    };

    /// <summary>
    /// Null and an empty object differ: null means no attribution is ever delivered, while an empty
    /// object gives an empty map that the SDK still hands to its listener.
    /// </summary>
    private static Dictionary<string, string>? ReadAttribution(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{SectionName}.attribution\" must be an object of strings or null");
        }

        var map = new Dictionary<string, string>();
        foreach (var p in value.EnumerateObject())
        {
            // Assigning by index lets a repeated key overwrite the earlier value, where Add would
            // throw. Numbers and booleans are refused, not converted to text.
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String
                ? p.Value.GetString()!
                : throw new InvalidDataException($"\"{SectionName}.attribution.{p.Name}\" must be a string");
        }

        return map;
    }
}
