/*
 * Checks fades and anchor moves by starting a tween, stepping frames of a known length and reading
 * the value reached. Canvases, panels and rects come from the base class's builders.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class UiTweenTests : UiTest
{
    [Fact]
    public void FadesOnUnscaledTimeRunWhileTimeStandsStill()
    {
        var panel = MakePanel("Panel", MakeCanvas("Main").Transform);
        var group = panel.AddComponent<CanvasGroup>();
        var label = MakeStretched("Label", panel.Transform).GameObject.AddComponent<Text>();
        Time.TimeScale = 0;

        group.FadeTo(0, 0.5f).SetUnscaled();
        panel.FadeTo(0.2f, 0.5f).SetUnscaled();
        // Not unscaled, so it stays at alpha 1 while TimeScale is 0; its effective alpha still
        // reaches 0 through the parent group.
        label.FadeTo(0, 0.5f);
        // Three steps make 0.3 s of the 0.5 s fade; the next three pass its end.
        Frames(3, 0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        Frames(3, 0.1f);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.2f, panel.Color.A, 4);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(0f, label.EffectiveAlpha);
    }

    [Fact]
    public void AGraphicFadeLeavesTheColourChannelsAlone()
    {
        var image = MakePanel("Panel", MakeCanvas("Main").Transform);
        image.Color = Color.Red;

        image.FadeTo(0, 0.4f).SetEase(Ease.Linear);
        Frames(1, 0.1f);
        // Alpha is 0.75 here, a quarter of the way from 1 to 0; the next step must give 0.5 and
        // keep the blue.
        image.Color = Color.Blue.WithAlpha(image.Color.A);
        Frames(1, 0.1f);

        Assert.Equal(Color.Blue.WithAlpha(0.5f), image.Color);
    }

    [Fact]
    public void AnchorToMovesTheRectAndDiesWithIt()
    {
        var rect = MakeRect("Button", MakeCanvas("Main").Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));

        var tween = rect.AnchorTo(new Vector2(0, 200), 0.5f);
        Frames(30);
        // The centre moves from (270, 480) to (270, 680), and half the size off each gives the
        // corner (220, 630).
        AssertRect(new Rect(220, 630, 100, 100), rect.ScreenRect);
        Assert.False(tween.IsActive);

        var back = rect.AnchorTo(Vector2.Zero, 0.5f);
        Objects.Destroy(rect.GameObject);
        Frames(2);
        Assert.False(back.IsActive);
    }
}
