using System.Numerics;
using Tazzle.Engine;
using Tazzle.UI.Screen;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

public sealed class SfxButtonTests : SoundTest
{
    private SfxButton CreateButton()
    {
        var canvas = UiKit.Canvas<ScaleCanvas>("Canvas", 0);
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
        Assert.Equal(1, Prefs.GetInt(SoundManager.SfxKey));
        Assert.False(button.SfxOn.ActiveSelf);
        Assert.True(button.SfxOff.ActiveSelf);
        Assert.DoesNotContain("button", Speakers.Played);

        Assert.True(UiQuery.Click("Canvas/SfxButton"));
        Frames(1);
        Assert.True(SoundManager.IsSfx);
        Assert.True(button.SfxOn.ActiveSelf);
        Assert.Equal(["button"], Speakers.Played.Where(p => p == "button"));
    }

    [Fact]
    public void WhenItBecomesActive_ItShowsTheStoredSwitch()
    {
        var button = CreateButton();
        button.GameObject.SetActive(false);
        SoundManager.IsSfx = false;

        button.GameObject.SetActive(true);

        Assert.False(button.SfxOn!.ActiveSelf);
        Assert.True(button.SfxOff!.ActiveSelf);
    }
}
