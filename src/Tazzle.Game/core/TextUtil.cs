using System.Globalization;

namespace Tazzle.Core;

/// <summary>Number texts for display.</summary>
public static class TextUtil
{
    public static string ToString(int number) => number.ToString(GameConstants.NumberSpacingCulture);

    /// <summary>At most two decimals with the device's separator; "0" for anything that rounds to zero.</summary>
    public static string ToString(float number)
    {
        var culture = CultureInfo.CurrentCulture;
        var text = number.ToString("0.##", culture);

        // Small negatives and negative zero would otherwise show as "-0".
        return text == culture.NumberFormat.NegativeSign + "0" ? "0" : text;
    }

    public static string ToString(float number, string postFix) => ToString(number) + postFix;

    public static string ToString(string prefix, float number) => prefix + ToString(number);
}
