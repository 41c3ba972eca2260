using System.Text.Json;
using System.Text.Json.Serialization;
using Tazzle.CashReward;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Core;

/// <summary>
/// The records the game stores as JSON, with their serializers made at build time: made at run time instead, each
/// costs its first use tens of milliseconds of reflection, which fell on a scene load or a button press. The output is
/// the reflection serializer's, default options and all. The level list stays with the reflection serializer, which
/// keeps the defaults of keys a level leaves out (a serializer made at build time sets its init-only properties to
/// zero); <see cref="Prepare"/> does its first, slow use on a worker.
/// </summary>
[JsonSerializable(typeof(CashbackReward))]
[JsonSerializable(typeof(TimerObject))]
[JsonSerializable(typeof(Gift))]
[KeptAcrossResets("serializers made once per process; every run makes the same")]
internal sealed partial class GameJson : JsonSerializerContext
{
    private const string SampleLevels = """{"InfiniteLoopStartLevel":0,"Levels":[{"Target":1,"MinSpawnBallValue":{"min":1,"max":4}}]}""";

    /// <summary>Runs each serializer once, so the first scene that reads or writes a record does not pay for setting it up.</summary>
    public static object Prepare()
    {
        var reward = JsonSerializer.Deserialize(JsonSerializer.Serialize(new CashbackReward { timerObject = new TimerObject() }, Default.CashbackReward), Default.CashbackReward);
        var gift = JsonSerializer.Deserialize(JsonSerializer.Serialize(new Gift(), Default.Gift), Default.Gift);
        var levels = JsonSerializer.Deserialize<LevelList>(SampleLevels);
        return new object?[] { reward, gift, levels };
    }
}
