/*
 * Keeps up to three layout records for one UI element and writes the one matching the current
 * height-over-width ratio onto its RectTransform. Enabling the component applies a record; after
 * that Update compares the stored ratio with the live one each frame and applies again when they
 * differ. Save goes the other way, reading the element's layout into the record of the current
 * class. Both directions share the classification, which also stores the ratio it used.
 */
using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>Gives its UI element a separately authored layout per screen class, re-applied when the screen ratio changes.</summary>
public sealed class SetScaleObject : Component
{
    public ObjectScreenDependentProperties? iPad;

    public ObjectScreenDependentProperties? iPhoneX;

    public ObjectScreenDependentProperties? normal;

    /// <summary>
    /// Holds back only the check in Update; enabling the component or calling Apply still writes
    /// the layout.
    /// </summary>
    public bool StopRefreshing;

    /// <summary>The ratio last applied; 0 until the first application.</summary>
    public double LastScaleValue;

    /// <summary>
    /// Both limits belong to Normal: 1.5 and 1.8 give Normal, 1.33 gives Ipad and 2.16 gives
    /// IphoneX.
    /// </summary>
    public static ScreenCodes CodeFor(double ratio) => ratio switch
    {
        < ScreenRatios.WideLimit => ScreenCodes.Ipad,
        <= ScreenRatios.TallLimit => ScreenCodes.Normal,
        _ => ScreenCodes.IphoneX,
    };

    public void Apply() => ApplyRecord(RecordFor(GetCurrentScreenType()));

    public ScreenCodes GetCurrentScreenType()
    {
        // Stored before any record is looked up, so a class without a record is tried once per
        // ratio change, not on every frame.
        LastScaleValue = ScreenUtil.Ratio;
        return CodeFor(LastScaleValue);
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
        // The anchored position has only X and Y, so the local Z travels in the third component
        // and ApplyRecord splits it out again.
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

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        // Zero means nothing has been classified yet, which leaves the first application to
        // OnEnable.
        if (!StopRefreshing && LastScaleValue != 0 && LastScaleValue != ScreenUtil.Ratio)
        {
            Apply();
        }
    }

    private ObjectScreenDependentProperties? RecordFor(ScreenCodes code) => code switch
    {
        ScreenCodes.Ipad => iPad,
        ScreenCodes.IphoneX => iPhoneX,
        _ => normal,
    };

    private void ApplyRecord(ObjectScreenDependentProperties? record)
    {
        // The record is tested first, so a class with no initialised record leaves the element as
        // it is and logs no error.
        if (record is not { IsInitialised: true } || Element() is not { } rect)
        {
            return;
        }

        rect.LocalScale = record.Scale;
        rect.AnchoredPosition = new Vector2(record.AnchoredPosition.X, record.AnchoredPosition.Y);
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
