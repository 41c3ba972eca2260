using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class HitTestTests : UiTest
{
    private static readonly Vector2 Middle = new(270, 480);
    private readonly List<string> clicks = [];

    [Fact]
    public void AClickByPathGoesThroughInjectedInputOnce()
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, new Vector2(0, -200), new Vector2(200, 80), clicks);

        Assert.True(UiQuery.Click("Main/Play"));
        Assert.Empty(clicks);
        Frames(1);
        Assert.Equal(["Play"], clicks);
        Assert.True(Input.PointerOverUI);

        Frames(1);
        Assert.Equal(["Play"], clicks);
        Assert.False(Input.PointerOverUI);
        Assert.Equal(new Vector2(270, 280), UiQuery.ScreenCenter(UiQuery.Find("Main/Play")!));
    }

    [Theory]
    [InlineData("covering", false)]
    [InlineData("clear colour", false)]
    [InlineData("inactive", true)]
    [InlineData("no raycast target", true)]
    [InlineData("group faded out", true)]
    [InlineData("group lets raycasts through", true)]
    [InlineData("scaled to nothing", true)]
    [InlineData("first sibling", true)]
    public void APanelOverAButtonSwallowsThePressUnlessItIsOutOfTheWay(string panelState, bool clicked)
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        var panel = MakePanel("Modal", canvas.Transform);
        switch (panelState)
        {
            case "clear colour":
                panel.Color = Color.Clear;
                break;
            case "inactive":
                panel.GameObject.SetActive(false);
                break;
            case "no raycast target":
                panel.RaycastTarget = false;
                break;
            case "group faded out":
                panel.AddComponent<CanvasGroup>().Alpha = 0;
                break;
            case "group lets raycasts through":
                panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "scaled to nothing":
                panel.Transform.LocalScale = Vector3.Zero;
                break;
            case "first sibling":
                panel.Transform.SetAsFirstSibling();
                break;
        }

        Press(Middle);

        Assert.Equal(clicked ? ["Play"] : [], clicks);
        Assert.True(Input.PointerOverUI);
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, false)]
    public void HigherCanvasesAreHitFirst(int buttonOrder, int panelOrder, bool clicked)
    {
        var buttons = MakeCanvas("Buttons", buttonOrder);
        MakeButton("Play", buttons.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        MakePanel("Modal", MakeCanvas("Overlay", panelOrder).Transform);

        Press(Middle);

        Assert.Equal(clicked ? ["Play"] : [], clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void AButtonThatCannotBeUsedStillTakesThePress(string state)
    {
        var canvas = MakeCanvas("Main");
        var button = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        MakeButton("Behind", canvas.Transform, Vector2.Zero, new Vector2(400, 400), clicks).Transform.SetAsFirstSibling();
        if (state == "not interactable")
        {
            button.Interactable = false;
        }
        else
        {
            button.AddComponent<CanvasGroup>().Interactable = false;
        }

        Press(Middle);

        Assert.Empty(clicks);
        Assert.True(Input.PointerOverUI);
    }

    [Fact]
    public void APressOnAChildGraphicReachesTheNearestButtonAbove()
    {
        var canvas = MakeCanvas("Main");
        var outer = MakeButton("Outer", canvas.Transform, Vector2.Zero, new Vector2(400, 400), clicks);
        var label = MakeStretched("Label", outer.Transform).GameObject.AddComponent<Text>();
        label.Content = "Play";
        MakeButton("Inner", outer.Transform, new Vector2(0, 150), new Vector2(100, 50), clicks);

        Press(Middle);
        Press(Middle + new Vector2(0, 150));

        Assert.Equal(["Outer", "Inner"], clicks);
    }

    [Fact]
    public void APressOnNothingIsNotOverTheUi()
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);

        Press(new Vector2(10, 10));

        Assert.Empty(clicks);
        Assert.False(Input.PointerOverUI);
        Assert.Null(UiQuery.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void ListenersRunInOrderAndAFailingOneDoesNotStopTheRest()
    {
        var canvas = MakeCanvas("Main");
        var button = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        void Removed() => clicks.Add("removed");
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(Removed);
        button.OnClick.AddListener(() => clicks.Add("last"));
        button.OnClick.RemoveListener(Removed);

        Press(Middle);
        Assert.Equal(["Play", "last"], clicks);
        Assert.Contains(LogCapture.Errors, l => l.Contains("boom"));

        button.OnClick.RemoveAllListeners();
        Press(Middle);
        Assert.Equal(["Play", "last"], clicks);
    }

    [Fact]
    public void ButtonsTintTheirGraphicWhilePressedAndWhenDisabled()
    {
        var canvas = MakeCanvas("Main");
        var button = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        var image = button.GetComponent<Image>()!;
        Frames(1);
        Assert.Equal(Color.White, image.Tint);

        Press(Middle);
        Assert.Equal(button.PressedColor, image.Tint);

        Frames(10);
        Assert.Equal(Color.White, image.Tint);

        button.Interactable = false;
        Frames(1);
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void FindWalksActiveObjectsByName()
    {
        var canvas = MakeCanvas("Main");
        var stale = MakePanel("PausePanel", canvas.Transform);
        MakeButton("Resume", stale.Transform, Vector2.Zero, new Vector2(10, 10), clicks);
        stale.GameObject.SetActive(false);
        var live = MakePanel("PausePanel", canvas.Transform);
        var resume = MakeButton("Resume", live.Transform, Vector2.Zero, new Vector2(10, 10), clicks);

        Assert.Same(resume.GameObject, UiQuery.Find("PausePanel/Resume"));
        Assert.Same(resume.GameObject, UiQuery.Find("Main/PausePanel/Resume"));
        Assert.Null(UiQuery.Find("PausePanel/Missing"));
        Assert.Null(UiQuery.Find(""));

        live.GameObject.SetActive(false);
        Assert.Null(UiQuery.Find("PausePanel/Resume"));
        Assert.False(UiQuery.Click("PausePanel/Resume"));
    }
}
