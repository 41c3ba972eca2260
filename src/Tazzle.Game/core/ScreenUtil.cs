namespace Tazzle.Core;

public static class ScreenUtil
{
    /// <summary>Height over width of the current resolution, computed in single precision; above 1 in portrait.</summary>
    public static double Ratio => (float)Screen.Height / Screen.Width;
}
