using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tazzle.Gameplay.Levels;

/// <summary>A saved board: its balls in the order of the spawn manager's list. The score and counters are stored apart.</summary>
public sealed class LevelState
{
    /// <summary>
    /// The most balls a stored board may bring back. The field holds about sixty before play ends in a game over,
    /// so a board beyond four times that was not made by play, and restoring it would stall the scene.
    /// </summary>
    public const int MaxRestoredBalls = 240;

    public List<LevelBallState> levelBalls = [];

    private static readonly JsonEncodedText LevelBallsName = JsonEncodedText.Encode(nameof(levelBalls));
    private static readonly JsonEncodedText PositionName = JsonEncodedText.Encode(nameof(LevelBallState.BallPosition));
    private static readonly JsonEncodedText RotationName = JsonEncodedText.Encode(nameof(LevelBallState.BallRotation));
    private static readonly JsonEncodedText IsBombName = JsonEncodedText.Encode(nameof(LevelBallState.IsBomb));
    private static readonly JsonEncodedText PotName = JsonEncodedText.Encode(nameof(LevelBallState.BallPOT));

    [KeptAcrossResets("fixed settings, in which the serializer caches what it learns of a type on first use: alike in every run")]
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Converters = { new LowerCaseVector3Converter() },
    };

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The board as the serializer writes it (fields by name, vectors as x, y, z), without the serializer's garbage.</summary>
    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartArray(LevelBallsName);
        foreach (var ball in levelBalls)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(PositionName);
            LowerCaseVector3Converter.WriteVector(writer, ball.BallPosition);
            writer.WritePropertyName(RotationName);
            LowerCaseVector3Converter.WriteVector(writer, ball.BallRotation);
            writer.WriteBoolean(IsBombName, ball.IsBomb);
            writer.WriteNumber(PotName, (int)ball.BallPOT);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a stored board; unreadable text is logged and read as an empty board, missing entries are dropped, and
    /// balls past <see cref="MaxRestoredBalls"/> are dropped with one error.
    /// </summary>
    public static LevelState FromJson(string text)
    {
        LevelState? state = null;
        try
        {
            state = JsonSerializer.Deserialize<LevelState>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Logger.LogError("Saved board is not readable, starting without it: " + e.Message, LogColor.Red);
        }

        state ??= new LevelState();
        state.levelBalls = state.levelBalls?.Where(static b => b != null).ToList() ?? [];
        if (state.levelBalls.Count > MaxRestoredBalls)
        {
            Logger.LogError($"Saved board holds {state.levelBalls.Count} balls; only the first {MaxRestoredBalls} are restored", LogColor.Red);
            state.levelBalls.RemoveRange(MaxRestoredBalls, state.levelBalls.Count - MaxRestoredBalls);
        }

        return state;
    }
}

/// <summary>One ball of a saved board.</summary>
public sealed class LevelBallState
{
    /// <summary>World position.</summary>
    public Vector3 BallPosition;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 BallRotation;

    public bool IsBomb;

    /// <summary>The value class, the special balls included; indexes the ball templates.</summary>
    public POT BallPOT;
}

/// <summary>
/// Vectors are stored as {"x", "y", "z"}. A non-finite component is written and read as 0, so one broken
/// ball can neither stop the save nor be restored outside the field.
/// </summary>
internal sealed class LowerCaseVector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a vector must be an object with x, y and z");
        }

        var v = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("a vector holds only x, y and z");
            }

            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                reader.Skip();
                continue;
            }

            var value = reader.TryGetSingle(out var read) ? Finite(read) : 0f;
            switch (name)
            {
                case "x":
                    v.X = value;
                    break;
                case "y":
                    v.Y = value;
                    break;
                case "z":
                    v.Z = value;
                    break;
            }
        }

        return v;
    }

    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteVector(writer, value);

    public static void WriteVector(Utf8JsonWriter writer, Vector3 value)
    {
        writer.WriteStartObject();
        writer.WriteNumber(X, Finite(value.X));
        writer.WriteNumber(Y, Finite(value.Y));
        writer.WriteNumber(Z, Finite(value.Z));
        writer.WriteEndObject();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
