using System.Numerics;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Fits the orthographic view to the field on any portrait screen: the field between the side walls,
/// plus a margin, spans the view's width, and the view is never lower than <see cref="MinHalfHeight"/>
/// each way. Refits when the screen's size changes, and stretches the background over the view.
/// </summary>
public sealed class FieldCamera : Component
{
    public const float SideMargin = 0.35f;
    public const float MinHalfHeight = 5f;

    public SpriteRenderer? Background;

    private int fittedWidth;
    private int fittedHeight;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
        {
            Fit();
        }
    }

    private void Fit()
    {
        var camera = GetComponent<Camera>();
        var field = Boundries.instance;
        if (camera == null || field == null)
        {
            return;
        }

        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var halfWidth = field.CurrentHorizontalValue + SideMargin;
        camera.OrthographicSize = MathF.Max(MinHalfHeight, halfWidth / camera.Aspect);
        if (Background?.Sprite is { } sprite)
        {
            var view = new Vector2(camera.OrthographicSize * 2f * camera.Aspect, camera.OrthographicSize * 2f);
            Background.Transform.LocalScale = new Vector3(view.X / sprite.WorldSize.X, view.Y / sprite.WorldSize.Y, 1f);
        }
    }
}
