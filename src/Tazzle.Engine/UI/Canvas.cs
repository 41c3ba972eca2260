namespace Tazzle.Engine;

/// <summary>
/// A screen-space overlay: the UI below it is drawn over the world, canvases in <see cref="Active"/> order.
/// A canvas nested in another is drawn and hit on its own, by its own sorting order.
/// </summary>
public sealed partial class Canvas : Component
{
    private static readonly List<Canvas> Live = [];
    private static readonly Comparison<Canvas> DrawOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.serial.CompareTo(b.serial);

    private static long nextSerial;
    private static bool sortNeeded;
    private readonly long serial = nextSerial++;
    private int sortingOrder;
    private Rect? screenArea;

    /// <summary>Active canvases, bottom first: by sorting order, then by creation.</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            if (sortNeeded)
            {
                Live.Sort(DrawOrder);
                sortNeeded = false;
            }

            return Live;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            sortNeeded = true;
            UiQuery.Changed();
        }
    }

    /// <summary>
    /// The part of the screen (pixels, origin bottom-left) a root canvas lays its rect tree out in, and its scaler
    /// fits; null, the default, is the whole screen. Drawing and hit testing stay in screen pixels.
    /// </summary>
    public Rect? ScreenArea
    {
        get => screenArea;
        set
        {
            if (screenArea != value)
            {
                screenArea = value;
                LayoutChanged();
            }
        }
    }

    /// <summary><see cref="ScreenArea"/>, or the whole screen when it is unset.</summary>
    public Rect AreaOnScreen => screenArea ?? new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Screen pixels per reference unit: from the root canvas's scaler, 1 without one.</summary>
    public float ScaleFactor => Root.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    /// <summary>The least screen pixels a text of this canvas is drawn at: from the root canvas's scaler, 0 without one.</summary>
    public float MinTextPixels =>
        Root.GetComponent<CanvasScaler>() is { KeepTextReadable: true } ? ReadableText.MinPixels(Screen.Width, Screen.Height) : 0f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The outermost canvas this one is nested in, itself when it is not: its scaler serves the canvases inside.</summary>
    private Canvas Root => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } outer ? outer.Root : this;

    /// <summary>
    /// Appends the enabled graphics of this canvas in draw order (parents before children, siblings in order),
    /// leaving out inactive objects and the subtrees of nested canvases.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        if (GameObject.ActiveInHierarchy)
        {
            Collect(GameObject, into, true);
        }
    }

    internal static void ResetAll()
    {
        Live.Clear();
        sortNeeded = false;
        nextSerial = 0;
        ResetLayout();
    }

    protected internal override void Awake()
    {
        if (RectTransform == null)
        {
            Log.Error($"Canvas on {Name} needs a RectTransform; create the object with GameObject.Create<RectTransform>.");
        }

        LayoutChanged();
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        sortNeeded = true;
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => LayoutChanged();

    private static void Collect(GameObject go, List<Graphic> into, bool isRoot)
    {
        if (!go.ActiveSelf || !go.Exists() || (!isRoot && go.GetComponent<Canvas>() != null))
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(g);
            }
        }

        // Indexed: the renderer walks this every frame, and the children list is only known as an interface here.
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, into, false);
        }
    }
}
