using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Fits the orthographic view to the field on any window: the field between the side walls, plus a margin,
/// spans at most the width of the <see cref="ScreenFrame"/> and is centred in it; the view is never lower than
/// <see cref="MinHalfHeight"/> each way; and the floor stays above <see cref="Below"/> (the power-up bar), so no
/// ball rests under it. Fits when the scene starts, then whenever a change of the layout changed the screen, its
/// safe area or <see cref="Below"/>, and stretches the background over the whole view.
/// <see cref="Ceiling"/> tells what rests near the top (gifts) where <see cref="Above"/> (the HUD) begins.
/// </summary>
public sealed class FieldCamera : Component, ILayoutFitter
{
    public const float SideMargin = 0.35f;
    public const float MinHalfHeight = 5f;

    /// <summary>Screen pixels kept between the floor and the top of <see cref="Below"/>.</summary>
    public const float FloorGap = 6f;

    public SpriteRenderer? Background;

    /// <summary>A UI element along the bottom of the window that the floor must clear.</summary>
    public RectTransform? Below;

    /// <summary>A UI element along the top of the window that nothing resting on the field should reach.</summary>
    public RectTransform? Above;

    private (int Width, int Height, Rect Safe, float Below) fittedFor;

    /// <summary>The world height of <see cref="Above"/>'s lower edge; unbounded without it.</summary>
    public float Ceiling =>
        Above != null && Above.GameObject.ActiveInHierarchy && GetComponent<Camera>() is { } camera
            ? camera.ScreenToWorld(new Vector2(0f, Above.ScreenRect.Y)).Y
            : float.PositiveInfinity;

    public void Fit()
    {
        // The view frames the walls, so they go first, whichever of the two the pass reaches first.
        if (Boundries.instance is { IsActiveAndEnabled: true } field)
        {
            field.Fit();
        }

        if (fittedFor != Situation())
        {
            FitView();
        }
    }

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    // Built before the walls and the UI it fits to, it first fits when the scene starts.
    protected override void Start() => Fit();

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    private (int, int, Rect, float) Situation() =>
        (Screen.Width, Screen.Height, Screen.SafeArea, Below != null && Below.GameObject.ActiveInHierarchy ? Below.ScreenRect.YMax : 0f);

    private void FitView()
    {
        var camera = GetComponent<Camera>();
        var field = Boundries.instance;
        if (camera == null || field == null)
        {
            return;
        }

        fittedFor = Situation();
        float height = Screen.Height;
        var frame = ScreenFrame.Current;
        var halfWidth = field.CurrentHorizontalValue + SideMargin;
        var size = MathF.Max(MinHalfHeight, halfWidth * height / MathF.Max(1f, frame.Width));

        // The floor's height on screen is (1 + floor / size) / 2 of the window's; it must reach the clearance.
        var floor = field.Bottom?.Transform.Position.Y ?? -size;
        var clear = Math.Clamp((fittedFor.Item4 + FloorGap) / height, 0f, 0.45f);
        if (floor < 0f && clear > 0f)
        {
            size = MathF.Max(size, -floor / (1f - 2f * clear));
        }

        camera.OrthographicSize = size;

        // Centred on the frame, which a safe area off the middle moves sideways.
        var unitsPerPixel = 2f * size / height;
        var p = Transform.Position;
        Transform.Position = new Vector3((Screen.Width / 2f - (frame.X + frame.Width / 2f)) * unitsPerPixel, p.Y, p.Z);
        if (Background?.Sprite is { } sprite)
        {
            var view = new Vector2(size * 2f * camera.Aspect, size * 2f);
            Background.Transform.LocalScale = new Vector3(view.X / sprite.WorldSize.X, view.Y / sprite.WorldSize.Y, 1f);
        }
    }
}
