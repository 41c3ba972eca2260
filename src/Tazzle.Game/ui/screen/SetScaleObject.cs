/*
 * Copies one of three authored layout records, chosen by the screen's height-over-width ratio,
 * onto the object's RectTransform. Enabling applies the record at once and registers with the
 * canvas as a fitter; from then on Fit reapplies it when the ratio differs from LastScaleValue.
 * GetCurrentScreenType both classifies the ratio and stores it there, so Apply and Save each mark
 * the current ratio as handled. Save runs the other way, from the element into the record of the
 * current class.
 */
using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Gives its UI element a separately authored layout per screen class: applied when the element becomes active, and
/// again when a change of the layout changed the screen ratio.
/// </summary>
public sealed class SetScaleObject : Component, ILayoutFitter
{
    public ObjectScreenDependentProperties? iPad;

    public ObjectScreenDependentProperties? iPhoneX;

    public ObjectScreenDependentProperties? normal;

    public bool StopRefreshing;

    /// <summary>The ratio last applied; 0 until the first application.</summary>
    public double LastScaleValue;

    public void Apply() => ApplyRecord(RecordFor(GetCurrentScreenType()));

    public ScreenCodes GetCurrentScreenType()
    {
        LastScaleValue = ScreenUtil.Ratio;
        return ScreenRatios.ClassNormalAtLimit(LastScaleValue);
    }

    /// <summary>Authoring aid: captures the element's current layout as the record of the current screen class.</summary>
    public void Save()
    {
        var code = GetCurrentScreenType();
        if (Element() is not { } rect)
        {
            return;
        }

        var ap = rect.AnchoredPosition;
        var record = new ObjectScreenDependentProperties
        {
            IsInitialised = true,
            Scale = rect.LocalScale,
            AnchoredPosition = new Vector3(ap.X, ap.Y, rect.LocalPosition.Z),
            TransformRect = rect.Rect,
            Pivot = rect.Pivot,
            OffsetMax = rect.OffsetMax,
            OffsetMin = rect.OffsetMin,
            AnchorMax = rect.AnchorMax,
            AnchorMin = rect.AnchorMin,
        };
        switch (code)
        {
            case ScreenCodes.Ipad:
                iPad = record;
                break;
            case ScreenCodes.IphoneX:
                iPhoneX = record;
                break;
            default:
                normal = record;
                break;
        }
    }

    public void Fit()
    {
        // Ratios are compared, not sizes or classes: going from 540 × 960 to 1080 × 1920 does
        // nothing, while 1.6 to 1.7 applies the normal record again. Zero means no ratio was taken
        // yet, and the first application is left to OnEnable.
        if (!StopRefreshing && LastScaleValue != 0 && LastScaleValue != ScreenUtil.Ratio)
        {
            Apply();
        }
    }

    protected override void OnEnable()
    {
        // StopRefreshing is not consulted here, so an element that ignores resizes still takes the
        // current layout each time it is enabled.
        Apply();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    private ObjectScreenDependentProperties? RecordFor(ScreenCodes code) => code switch
    {
        ScreenCodes.Ipad => iPad,
        ScreenCodes.IphoneX => iPhoneX,
        _ => normal,
    };

    private void ApplyRecord(ObjectScreenDependentProperties? record)
    {
        // Without an initialised record the element keeps the layout it has, which may be another
        // class's. A missing RectTransform is logged only when there is a record to apply.
        if (record is not { IsInitialised: true } || Element() is not { } rect)
        {
            return;
        }

        rect.LocalScale = record.Scale;
        rect.AnchoredPosition = new Vector2(record.AnchoredPosition.X, record.AnchoredPosition.Y);
        // Sets the depth alone; x and y stay as the anchored position left them.
        rect.LocalPosition = rect.LocalPosition with { Z = record.AnchoredPosition.Z };
        rect.Pivot = record.Pivot;
        rect.OffsetMax = record.OffsetMax;
        rect.OffsetMin = record.OffsetMin;
        rect.AnchorMax = record.AnchorMax;
        rect.AnchorMin = record.AnchorMin;
    }

    private RectTransform? Element()
    {
        if (Transform is RectTransform rect)
        {
            return rect;
        }

        Logger.LogError("SetScaleObject on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
        return null;
    }
}
