namespace Tazzle.RewardService;

/// <summary>A cash-out item of the served rules: its value in cents and what a player must have achieved to claim it.</summary>
internal sealed record CashoutItem(int Value, IReadOnlyList<ItemCondition> Conditions);

/// <summary>One condition of an item: the named achievement compared with the parameter by the operator.</summary>
internal sealed record ItemCondition(string Name, string Op, int Param)
{
    /// <summary>The game's comparison operators; a name it does not know is never met.</summary>
    public bool IsMetBy(int achieved) => Op switch
    {
        "lessThan" => achieved <= Param,
        "moreThan" => achieved >= Param,
        "less" => achieved < Param,
        "more" => achieved > Param,
        "equal" => achieved == Param,
        _ => false,
    };

    public override string ToString() => $"{Name} {Op} {Param}";
}
