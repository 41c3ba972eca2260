using System.Text.Json.Serialization;
using Tazzle.CashReward;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Core;

/// <summary>
/// The records the game writes to and reads from JSON, with their serializers made at build time: made at run time
/// instead, each costs its first use tens of milliseconds of reflection, which fell on a scene load or a button press.
/// The output is the reflection serializer's, default options and all.
/// </summary>
[JsonSerializable(typeof(CashbackReward))]
[JsonSerializable(typeof(TimerObject))]
[JsonSerializable(typeof(Gift))]
[JsonSerializable(typeof(LevelList))]
internal sealed partial class GameJson : JsonSerializerContext;
