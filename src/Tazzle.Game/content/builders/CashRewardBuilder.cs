using Tazzle.CashReward;

namespace Tazzle.Content.Builders;

/// <summary>The cash layer's scene objects: one object, kept for the whole run, with the reward SDK's starter and the reward distributor.</summary>
public static class CashRewardBuilder
{
    public const string ObjectName = "QZManager";

    /// <summary>Adds the cash layer's object unless the run already has one (the first scene builds it).</summary>
    public static void AddCashReward()
    {
        if (Objects.FindFirst<QZManager>() != null)
        {
            return;
        }

        var cash = new GameObject(ObjectName);
        Objects.DontDestroyOnLoad(cash);
        cash.AddComponent<QZManager>();
        cash.AddComponent<QZRewardDistributor>();
    }
}
