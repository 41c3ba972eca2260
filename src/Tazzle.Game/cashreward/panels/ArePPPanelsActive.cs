namespace Tazzle.CashReward.Panels;

/// <summary>Tells the board whether a cash screen is open, so ball taps and timed removals wait.</summary>
public sealed class ArePPPanelsActive : Component
{
    public static ArePPPanelsActive? instance;

    /// <summary>The cash screens of the scene.</summary>
    public List<GameObject> PPPanels = [];

    public bool IsPPPanelsActive
    {
        get
        {
            foreach (var panel in PPPanels)
            {
                if (panel.Exists() && panel.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
