namespace Tazzle.Engine.Desktop;

/// <summary>A rect in the batch's pixels: origin top-left, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;
}
