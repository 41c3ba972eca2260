/*
 * Covers the button that switches sound effects on and off, by pressing it through UiQuery and
 * comparing SoundManager.IsSfx with the picture shown. The switch is static and shared, so several
 * buttons have to follow one value, and a button that was inactive has to read it again. Sounds
 * are checked only where a sound manager was created.
 */
using System.Numerics;
using Tazzle.Engine;
using Tazzle.UI.Screen;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

public sealed class SfxButtonTests : SoundTest
{
    private static SfxButton CreateButton(string canvasName = "Canvas", int order = 0)
    {
        var canvas = UiKit.Canvas<ScaleCanvas>(canvasName, order);
        return SfxButton.Create(canvas, new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void APress_FlipsAndStoresTheSwitch_ShowsItsPicture_AndClicksOnlyWhenEffectsComeOn()
    {
        CreateSoundManager();
        var button = CreateButton();
        Frames(1);
        Assert.True(button.SfxOn!.ActiveSelf);
        Assert.False(button.SfxOff!.ActiveSelf);

        Assert.True(UiQuery.Click("Canvas/SfxButton"));
        Frames(1);
        Assert.False(SoundManager.IsSfx);
        // The stored value is inverted: 1 means effects are off.
        Assert.Equal(1, Prefs.GetInt(SoundManager.SfxKey));
        Assert.False(button.SfxOn.ActiveSelf);
        Assert.True(button.SfxOff.ActiveSelf);
        // The press that turns effects off must itself be silent, so the click can't sound before
        // the switch is flipped.
        Assert.DoesNotContain("button", Speakers.Played);

        Assert.True(UiQuery.Click("Canvas/SfxButton"));
        Frames(1);
        Assert.True(SoundManager.IsSfx);
        Assert.True(button.SfxOn.ActiveSelf);
        // After two presses the list holds a single click, the one from switching effects back on.
        Assert.Equal(["button"], Speakers.Played.Where(p => p == "button"));
    }

    [Fact]
    public void WhenItBecomesActive_ItShowsTheStoredSwitch()
    {
        var button = CreateButton();
        button.GameObject.SetActive(false);
        // The switch changes while the button is inactive, so the right picture can only come from
        // reading it on activation.
        SoundManager.IsSfx = false;

        button.GameObject.SetActive(true);

        Assert.False(button.SfxOn!.ActiveSelf);
        Assert.True(button.SfxOff!.ActiveSelf);
    }

    [Fact]
    public void ButtonsOnScreenTogether_AllShowTheSwitchOneOfThemMade()
    {
        CreateSoundManager();
        var menu = CreateButton("Menu");
        var options = CreateButton("Options", 1);
        Frames(1);

        Assert.True(UiQuery.Click("Options/SfxButton"));
        Frames(1);
        Assert.True(menu.SfxOff!.ActiveSelf);
        Assert.False(menu.SfxOn!.ActiveSelf);

        options.GameObject.SetActive(false);
        // Effects are off at this point through the other button, so this press turns them on.
        Assert.True(UiQuery.Click("Menu/SfxButton"));
        Frames(1);
        Assert.True(SoundManager.IsSfx);
        Assert.True(menu.SfxOn.ActiveSelf);

        // A hidden button no longer listens, and shows the switch again when it comes back.
        SoundManager.IsSfx = false;
        options.GameObject.SetActive(true);
        Assert.True(options.SfxOff!.ActiveSelf);
    }
}
