/*
 * Holds GameJson.Default to the behaviour of the reflection-based serializer, which serves as the
 * reference. Records are compared through their JSON text, so they need no equality of their own,
 * and a difference in key order, naming or escaping fails too.
 */
using System.Text.Json;
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.Core;

/// <summary>Records written by an earlier build with the reflection serializer read back the same, and are written the same.</summary>
public sealed class GameJsonTests : CoreTest
{
    /// <summary>
    /// The cases cover a filled record with a nested timer, one left mostly at its defaults, text
    /// that needs escaping (a quote, a line break, a non-ASCII letter) and a negative duration.
    /// </summary>
    public static TheoryData<object> Records => new()
    {
        new CashbackReward
        {
            Success = true,
            Id = "g3",
            redeemAccount = RedeemAccount.Amazon,
            CashbackAmount = 12.35f,
            ConditionString = "name: ads, op: moreThan, value: 3\nname: days, op: equal, value: 1",
            rewardStatus = CashBackRewardStatus.Claiming,
            timerObject = new TimerObject { Id = "g3", Email = "a\"b@example.com", StartTime = "2026-01-02 03:04:05", rewardStatus = CashBackRewardStatus.Claiming, Duration = 259200 },
        },
        new CashbackReward { Id = "g0" },
        new TimerObject { Id = "g1", Email = "ü@example.com", Duration = -1 },
        new Gift { GiftName = "Mini Bomb", Type = GiftTypes.Timer, Item = CurrencyItems.Blaster, Amount = 3 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_AreWrittenAndReadAsTheReflectionSerializerDoes(object record)
    {
        var type = record.GetType();
        var byReflection = JsonSerializer.Serialize(record, type, JsonSerializerOptions.Default);

        Assert.Equal(byReflection, JsonSerializer.Serialize(record, type, GameJson.Default));
        var back = JsonSerializer.Deserialize(byReflection, type, GameJson.Default)!;
        // The object read back is written by the reference serializer, so an error in reading
        // cannot be hidden by a matching one in writing.
        Assert.Equal(byReflection, JsonSerializer.Serialize(back, type, JsonSerializerOptions.Default));
    }

    [Theory]
    [InlineData(typeof(CashbackReward))]
    [InlineData(typeof(TimerObject))]
    [InlineData(typeof(Gift))]
    public void KeysLeftOut_KeepTheirDefaults(Type type)
    {
        // An empty object sets no key, so this text shows the values the type starts with.
        var byReflection = JsonSerializer.Serialize(JsonSerializer.Deserialize("{}", type, JsonSerializerOptions.Default), type, JsonSerializerOptions.Default);

        Assert.Equal(byReflection, JsonSerializer.Serialize(JsonSerializer.Deserialize("{}", type, GameJson.Default), type, JsonSerializerOptions.Default));
    }
}
