/*
 * Drives the UI with injected pointer input and checks which button is clicked, what stops a press
 * on its way, and how a button's tint follows the pointer. A test builds a canvas with the UiTest
 * helpers, feeds input through Press, UiQuery.Click or the Input.Feed calls, and runs frames where
 * it fed the input itself, since fed input takes effect in a frame and not at the call. Clicked
 * buttons add their name to the clicks list, so both the target and the order of clicks can be
 * compared.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class HitTestTests : UiTest
{
    /// <summary>
    /// The centre of a 540 by 960 screen, where a button at anchored position zero lies. Y grows
    /// upwards: an offset of -200 gives (270, 280).
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);
    private readonly List<string> clicks = [];

    [Fact]
    public void AClickByPathGoesThroughInjectedInputOnce()
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, new Vector2(0, -200), new Vector2(200, 80), clicks);

        Assert.True(UiQuery.Click("Main/Play"));
        // Click has only queued the input; the listener runs in the next frame.
        Assert.Empty(clicks);
        Frames(1);
        Assert.Equal(["Play"], clicks);
        Assert.True(Input.PointerOverUI);

        Frames(1);
        Assert.Equal(["Play"], clicks);
        // The injected pointer does not linger: one frame after the click it is no longer over the
        // UI.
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
        // "covering" has no case and leaves the panel as made, above the button because it is the
        // later sibling.
        switch (panelState)
        {
            case "clear colour":
                // A see-through colour still takes the press; it is a group's zero alpha, further
                // down, that lets it pass.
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
        // Holds in all the cases, since either the panel or the button under it takes the press.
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
        // With equal orders the canvas made later is on top, so (0, 0) gives no click.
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
        // Larger than "Play" and underneath it, so it would be clicked if the unusable button let
        // the press through.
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
        // The label covers the outer button and is hit first at the middle. It has no button of
        // its own, so the press climbs to "Outer".
        var label = MakeStretched("Label", outer.Transform).GameObject.AddComponent<Text>();
        label.Content = "Play";
        MakeButton("Inner", outer.Transform, new Vector2(0, 150), new Vector2(100, 50), clicks);

        Press(Middle);
        // This point lies within both buttons, as "Outer" reaches 200 up from the middle. "Inner"
        // is the nearer one, and "Outer" gets no second click.
        Press(Middle + new Vector2(0, 150));

        Assert.Equal(["Outer", "Inner"], clicks);
    }

    [Fact]
    public void APressOnNothingIsNotOverTheUi()
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);

        // "Play" spans x 170 to 370 and y 440 to 520, so this point hits nothing, and the canvas
        // alone does not count as UI.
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
        // A named function, so that the same listener can be passed to RemoveListener; a lambda
        // written out twice would make two different delegates.
        void Removed() => clicks.Add("removed");
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(Removed);
        button.OnClick.AddListener(() => clicks.Add("last"));
        button.OnClick.RemoveListener(Removed);

        Press(Middle);
        // "Play" comes from the listener MakeButton added, which stands before the throwing one;
        // "last" shows that the run goes on after the exception, which ends up in the log.
        Assert.Equal(["Play", "last"], clicks);
        Assert.Contains(LogCapture.Errors, l => l.Contains("boom"));

        button.OnClick.RemoveAllListeners();
        Press(Middle);
        // Unchanged, because RemoveAllListeners took out the listener from MakeButton too.
        Assert.Equal(["Play", "last"], clicks);
    }

    [Fact]
    public void AButtonClicksOnARelease_OverItself_OfAPressThatBeganOnIt()
    {
        var canvas = MakeCanvas("Main");
        MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        MakeButton("Quit", canvas.Transform, new Vector2(0, -200), new Vector2(200, 80), clicks);
        var quit = Middle + new Vector2(0, -200);

        Input.FeedPointerDown(Middle);
        Frames(3);
        Assert.Empty(clicks);
        // Released at (360, 510), away from the press point but still inside the button, whose
        // corner is at (370, 520).
        Input.FeedPointerUp(Middle + new Vector2(90, 30));
        Frames(1);
        Assert.Equal(["Play"], clicks);

        // Dragged off and let go elsewhere, or pressed elsewhere and let go on it: no click.
        Input.FeedPointerDown(Middle);
        Frames(1);
        Input.FeedPointerMove(quit);
        Frames(1);
        Input.FeedPointerUp(quit);
        Frames(1);
        Input.FeedPointerDown(new Vector2(10, 10));
        Frames(1);
        Input.FeedPointerUp(Middle);
        Frames(1);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void AButtonThatGoesAwayWhileHeld_DoesNotClickOnTheRelease()
    {
        var canvas = MakeCanvas("Main");
        var button = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);

        Input.FeedPointerDown(Middle);
        Frames(1);
        button.GameObject.SetActive(false);
        // A frame has to run while the button is off. Without it the object would be off and on
        // again between two frames, and the loss of the hold would not be tested.
        Frames(1);
        button.GameObject.SetActive(true);
        // The button is back under the pointer by now, but the press that began on it no longer
        // counts.
        Input.FeedPointerUp(Middle);
        Frames(1);

        Assert.Empty(clicks);
    }

    [Fact]
    public void ButtonsTintTheirGraphic_Hovered_Held_Clicked_AndDisabled_ButAGroupTurnedOffLeavesTheirLook()
    {
        var canvas = MakeCanvas("Main");
        var button = MakeButton("Play", canvas.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
        var image = button.GetComponent<Image>()!;
        Frames(1);
        Assert.Equal(Color.White, image.Tint);

        Input.FeedPointerMove(Middle);
        Frames(1);
        Assert.Equal((true, button.HighlightedColor), (button.IsHovered, image.Tint));

        Input.FeedPointerDown(Middle);
        Frames(1);
        Assert.Equal((true, button.PressedColor), (button.IsHeld, image.Tint));

        // Held but dragged off it looks as it would untouched; back over it, pressed again.
        Input.FeedPointerMove(new Vector2(10, 10));
        Frames(1);
        Assert.Equal(Color.White, image.Tint);
        Input.FeedPointerMove(Middle);
        Frames(1);
        Assert.Equal(button.PressedColor, image.Tint);

        Input.FeedPointerUp(Middle);
        Frames(1);
        // The pressed colour outlasts the hold for a moment after a click, so that the flag and
        // the tint differ here.
        Assert.Equal((false, button.PressedColor), (button.IsHeld, image.Tint));
        Frames(10);
        // The pointer has not moved, so the tint settles on the hover colour and not on white.
        Assert.Equal(button.HighlightedColor, image.Tint);

        Input.FeedPointerLeft();
        Frames(1);
        Assert.Equal((false, Color.White), (button.IsHovered, image.Tint));

        button.Interactable = false;
        Frames(1);
        Assert.Equal(button.DisabledColor, image.Tint);

        button.Interactable = true;
        button.AddComponent<CanvasGroup>().Interactable = false;
        Input.FeedPointerMove(Middle);
        Frames(1);
        // A locked group leaves the button hovered but with its plain look: neither highlighted,
        // as it cannot be used, nor dimmed, as its own switch is on.
        Assert.Equal((true, Color.White), (button.IsHovered, image.Tint));
    }

    [Fact]
    public void FindWalksActiveObjectsByName()
    {
        var canvas = MakeCanvas("Main");
        var stale = MakePanel("PausePanel", canvas.Transform);
        MakeButton("Resume", stale.Transform, Vector2.Zero, new Vector2(10, 10), clicks);
        // The first panel of this name is off, so a search that stops at the first match by name
        // would find the wrong button or none.
        stale.GameObject.SetActive(false);
        var live = MakePanel("PausePanel", canvas.Transform);
        var resume = MakeButton("Resume", live.Transform, Vector2.Zero, new Vector2(10, 10), clicks);

        // A path may start below the root: with or without "Main" it leads to the same object.
        Assert.Same(resume.GameObject, UiQuery.Find("PausePanel/Resume"));
        Assert.Same(resume.GameObject, UiQuery.Find("Main/PausePanel/Resume"));
        Assert.Null(UiQuery.Find("PausePanel/Missing"));
        Assert.Null(UiQuery.Find(""));

        live.GameObject.SetActive(false);
        Assert.Null(UiQuery.Find("PausePanel/Resume"));
        Assert.False(UiQuery.Click("PausePanel/Resume"));
    }
}
