namespace Tazzle.CashReward;

/// <summary>Start-up outcomes of the publishing SDK, set by the publishing bridge.</summary>
public static partial class PPConstants
{
    public static bool IsLavrelInitialised { get; set; }

    public static bool IsLavrelLoggedIn { get; set; }
}
