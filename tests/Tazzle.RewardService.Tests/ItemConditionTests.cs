/*
 * Pins how an item's condition is judged: which comparison each operator name stands for, and what
 * parsing does to a parameter beyond 32 bits. The first test builds conditions directly, the
 * second goes through RulesCatalog.Parse.
 */
namespace Tazzle.RewardService.Tests;

public sealed class ItemConditionTests
{
    /// <summary>
    /// Against the parameter 5, lessThan and moreThan accept 5 itself while less and more do not.
    /// Names are case-sensitive, and an unknown or empty operator is not met.
    /// </summary>
    [Theory]
    [InlineData("lessThan", 5, true)]
    [InlineData("lessThan", 6, false)]
    [InlineData("moreThan", 5, true)]
    [InlineData("moreThan", 4, false)]
    [InlineData("less", 4, true)]
    [InlineData("less", 5, false)]
    [InlineData("more", 6, true)]
    [InlineData("more", 5, false)]
    [InlineData("equal", 5, true)]
    [InlineData("equal", 6, false)]
    [InlineData("MoreThan", 9, false)]
    [InlineData("", 5, false)]
    public void OperatorsCompareTheAchievementWithTheParameterAsTheGameDoes(string op, int achieved, bool met)
    {
        Assert.Equal(met, new ItemCondition("ad_times", op, 5).IsMetBy(achieved));
    }

    [Fact]
    public void TheRulesKeepTheLow32BitsOfAParameter()
    {
        // 4294967396 is 2^32 + 100, so its low 32 bits are 100.
        var rules = RulesCatalog.Parse("""
            {"totalConfigs":[{"currency":"USD","pop_rule":[],"cash_rule":{"name":"cost_total","params":[]},
              "item_config":[{"name":"g0","value":"100","item_conditions":[
                {"name":"ad_times","param":4294967396,"text_id":"t","op":"moreThan"}]}]}],
             "globalConfig":{"config_version":"v"}}
            """, "a test");

        var condition = Assert.Single(rules.Item("USD", "g0")!.Conditions);

        Assert.Equal(new ItemCondition("ad_times", "moreThan", 100), condition);
    }
}
