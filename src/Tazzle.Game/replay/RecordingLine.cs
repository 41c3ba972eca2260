using System.Text.Json;

namespace Tazzle.Replay;

/// <summary>
/// One line of a recording, read field by field: a field that is missing, of another kind or out of its range is
/// refused with the file, the line's number and what is wrong.
/// </summary>
internal readonly struct RecordingLine(string path, int number, JsonElement json)
{
    public int LineNumber => number;

    public RecordingException Malformed(string what) => new($"{path} line {number}: {what}.");

    public bool Has(string name) => json.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Field(string name, JsonValueKind kind, string what)
    {
        if (!json.TryGetProperty(name, out var v))
        {
            throw Malformed($"no \"{name}\" ({what})");
        }

        return v.ValueKind == kind ? v : throw Malformed($"\"{name}\" is {Shown(v)}, not {what}");
    }

    public string Text(string name, bool mayBeEmpty = false)
    {
        var text = Field(name, JsonValueKind.String, "a text").GetString()!;
        return mayBeEmpty || text.Length > 0 ? text : throw Malformed($"\"{name}\" is empty");
    }

    public bool Bool(string name)
    {
        if (json.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        throw Malformed(json.TryGetProperty(name, out v) ? $"\"{name}\" is {Shown(v)}, not true or false" : $"no \"{name}\" (true or false)");
    }

    public long Whole(string name, long min, long max)
    {
        var what = $"a whole number from {min} to {max}";
        var v = Field(name, JsonValueKind.Number, what);
        return v.TryGetInt64(out var n) && n >= min && n <= max ? n : throw Malformed($"\"{name}\" is {Shown(v)}, not {what}");
    }

    /// <summary>The line's frame: the engine's frame count, 0 being the boot.</summary>
    public int Frame()
    {
        var v = Field("f", JsonValueKind.Number, "a frame number");
        return v.TryGetInt32(out var frame) ? frame : throw Malformed($"\"f\" is {Shown(v)}, not a frame number");
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => (int)Whole(name, min, max);

    /// <summary>A whole number when the field is there, else null.</summary>
    public int? OptionalInt(string name, int min = int.MinValue) => Has(name) ? Int(name, min) : null;

    /// <summary>A positive number of seconds when the field is there, else null.</summary>
    public double? OptionalSeconds(string name)
    {
        if (!Has(name))
        {
            return null;
        }

        var v = Field(name, JsonValueKind.Number, "a number of seconds");
        return v.TryGetDouble(out var s) && double.IsFinite(s) && s > 0 ? s : throw Malformed($"\"{name}\" is {Shown(v)}, not a positive number of seconds");
    }

    public double Number(string name, double min, double max) => Number(Field(name, JsonValueKind.Number, Range(min, max)), name, min, max);

    public double Number(JsonElement v, string name, double min, double max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && double.IsFinite(x) && x >= min && x <= max
            ? x
            : throw Malformed($"\"{name}\" is {Shown(v)}, not {Range(min, max)}");

    /// <summary>A number read as the single-precision value it was written from.</summary>
    public float Single(string name, float min, float max)
    {
        var v = Field(name, JsonValueKind.Number, $"a number from {min} to {max}");
        return v.TryGetSingle(out var x) && float.IsFinite(x) && x >= min && x <= max ? x : throw Malformed($"\"{name}\" is {Shown(v)}, not a number from {min} to {max}");
    }

    private static string Range(double min, double max) => min == double.MinValue && max == double.MaxValue ? "a number" : $"a number from {min} to {max}";

    /// <summary>A value as a message shows it: its JSON, cut short when long.</summary>
    private static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
