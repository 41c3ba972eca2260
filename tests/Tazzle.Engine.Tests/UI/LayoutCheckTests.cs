/*
 * Runs the UI layout check on trees built by hand and compares its findings as text, where an
 * empty string means none. A fixture name picks the tree, and the expected string names the kind
 * of fault and the paths involved. Run looks at a still layout, while RunMotion also needs rules
 * that tell which pop-up an element belongs to. The last tests cover the measurements of text: the
 * smallest size on screen and where lines break.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

/// <summary>The layout check on small trees, each made to show one fault or one thing that is not a fault.</summary>
public sealed class LayoutCheckTests : UiTest
{
    private readonly List<string> clicks = [];

    [Theory]
    [InlineData("button past the edge", "OutOfWindow Main/Play")]
    [InlineData("text past the edge", "OutOfWindow Main/Title")]
    [InlineData("label wider than its button", "OutOfPanel Main/Play/Label / Main/Play")]
    [InlineData("lines taller than their card", "OutOfPanel Main/Card/Text / Main/Card")]
    [InlineData("buttons on each other", "OverlapsButton Main/Play / Main/Quit")]
    [InlineData("text on a button", "OverlapsButton Main/Title / Main/Play")]
    [InlineData("text under a higher canvas", "Covered Main/Title / Top/Strip")]
    [InlineData("label inside its button", "")]
    [InlineData("caption under a plain button", "")]
    [InlineData("text under a toast that lets presses through", "")]
    [InlineData("faults behind a pop-up's shade", "")]
    [InlineData("text on a shade that is a button", "")]
    [InlineData("faded out", "")]
    public void FindsEachFault_AndOnlyFaults(string fixture, string expected)
    {
        // Positions below count from the centre of a 540 by 960 canvas, so its edges are at x 270
        // and y 480 either way.
        var main = MakeCanvas("Main").RectTransform!;
        switch (fixture)
        {
            case "button past the edge":
                // Reaches x 350, which is 80 past the right edge.
                MakeButton("Play", main, new Vector2(250, 0), new Vector2(200, 80), clicks);
                break;
            case "text past the edge":
                Label("Title", main, new Vector2(0, 470), new Vector2(300, 60), "TAZZLE", 40);
                break;
            case "label wider than its button":
                // The label's box is exactly as large as the button, so it is the measured width
                // of the words that sticks out, not the box.
                Label("Label", Face(MakeButton("Play", main, Vector2.Zero, new Vector2(120, 60), clicks)), Vector2.Zero, new Vector2(120, 60), "CONTINUE", 32);
                break;
            case "lines taller than their card":
                var card = MakeRect("Card", main, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 60));
                card.GameObject.AddComponent<Image>().ImageType = ImageType.Sliced;
                // The box fits the card here too; the fault comes from the text wrapping into more
                // lines than 60 units can hold.
                Label("Text", card, Vector2.Zero, new Vector2(200, 60), "Watch a short video to collect your cash", 24);
                break;
            case "buttons on each other":
                MakeButton("Play", main, Vector2.Zero, new Vector2(200, 80), clicks);
                // Spans x 50 to 250 against -100 to 100 for "Play", so they share 50 units.
                MakeButton("Quit", main, new Vector2(150, 0), new Vector2(200, 80), clicks);
                break;
            case "text on a button":
                MakeButton("Play", main, Vector2.Zero, new Vector2(200, 80), clicks);
                // Placed beside the button in the tree, not under it, so it counts as foreign text
                // and not as the button's label.
                Label("Title", main, new Vector2(0, 30), new Vector2(300, 60), "TAZZLE", 40);
                break;
            case "text under a higher canvas":
            case "text under a toast that lets presses through":
                Label("Title", main, new Vector2(0, -440), new Vector2(300, 40), "v1.0.0", 18);
                var top = MakeCanvas("Top", 10).RectTransform!;
                var strip = MakeRect("Strip", top, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(540, 60));
                strip.GameObject.AddComponent<Image>();
                if (fixture.Contains("toast"))
                {
                    // The same strip over the same text is no fault once it lets presses through.
                    strip.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                }

                break;
            case "label inside its button":
                Label("Label", Face(MakeButton("Play", main, Vector2.Zero, new Vector2(200, 80), clicks)), Vector2.Zero, new Vector2(200, 80), "PLAY", 32);
                break;
            case "caption under a plain button":
                var gift = MakeButton("Gift", main, Vector2.Zero, new Vector2(120, 120), clicks);
                // Lies wholly below its button, at y -97 to -63 with the button ending at -60. The
                // button keeps its plain image here and so need not contain its text, unlike one
                // passed through Face.
                Label("Caption", gift.Transform, new Vector2(0, -80), new Vector2(160, 34), "Daily Gift", 22);
                break;
            case "faults behind a pop-up's shade":
                MakeButton("Play", main, new Vector2(250, 0), new Vector2(200, 80), clicks);
                // Two faults on purpose, past the edge and on top of "Play"; both are hidden by
                // the shade added next and must not be reported.
                MakeButton("Quit", main, new Vector2(250, 0), new Vector2(200, 80), clicks);
                var shade = MakePanel("Pause", main);
                MakeButton("Resume", shade.Transform, Vector2.Zero, new Vector2(200, 80), clicks);
                break;
            case "text on a shade that is a button":
                var backdrop = MakePanel("Ad", main);
                backdrop.AddComponent<Button>();
                // A child of the shade, so lying on that button is not an overlap.
                Label("Title", backdrop.Transform, Vector2.Zero, new Vector2(300, 60), "Advertisement", 30);
                break;
            case "faded out":
                var group = MakeStretched("Faded", main);
                group.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
                // The same title as in "text past the edge", but in a group with zero alpha.
                Label("Title", group, new Vector2(0, 470), new Vector2(300, 60), "TAZZLE", 40);
                break;
        }

        // Comparing the joined list also fails on an extra finding, not just on an absent one.
        Assert.Equal(expected, string.Join("; ", UiLayoutCheck.Run()));
    }

    [Theory]
    [InlineData("bare", "PanelsOverlap Main/Below/Play / Main/Above/Collect")]
    [InlineData("under the upper card", "")]
    [InlineData("upper too faint to see", "")]
    public void InMotion_TwoPopUpsButtonsOverlap_OnlyWhereThePlayerSeesItOverTheOther(string fixture, string expected)
    {
        var main = MakeCanvas("Main").RectTransform!;
        MakeButton("Play", MakeStretched("Below", main), new Vector2(0, -100), new Vector2(290, 88), clicks);
        var above = MakeStretched("Above", main);
        var on = (Transform)above;
        if (fixture == "under the upper card")
        {
            // Reaches 200 to every side and so hides "Play" completely, leaving no visible
            // overlap.
            on = MakeRect("Card", above, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
            on.GameObject.AddComponent<Image>().ImageType = ImageType.Sliced;
        }

        if (fixture == "upper too faint to see")
        {
            // Not zero: a group this faint must already count as unseen.
            above.GameObject.AddComponent<CanvasGroup>().Alpha = 0.2f;
        }

        // Spans y -102 to -18 and "Play" spans -144 to -56, so they overlap by 46 units unless the
        // card or the faint group rules it out.
        MakeButton("Collect", on, new Vector2(0, -60), new Vector2(260, 84), clicks);
        // The first rule maps a transform to its pop-up, the direct child of the canvas that holds
        // it, and gives null for a root. This is what sets "Below" and "Above" apart.
        var rules = new UiMotionRules(t => t.Parent == main ? t : t.Parent == null ? null : PopUp(t, main), _ => false, _ => false);

        Assert.Equal(expected, string.Join("; ", UiLayoutCheck.RunMotion(rules)));
    }

    [Fact]
    public void TheSmallestText_IsMeasuredInScreenPixels()
    {
        Screen.SetSize(810, 1440);
        var main = MakeCanvas("Main").RectTransform!;
        Label("Big", main, Vector2.Zero, new Vector2(300, 60), "SCORE", 30);
        Label("Small", main, new Vector2(0, 100), new Vector2(300, 60), "SCORE", 12);
        // Only a space, so it must be skipped; otherwise its size of 6 would make it the smallest.
        Label("Empty", main, new Vector2(0, 200), new Vector2(300, 60), " ", 6);

        // The screen is 810 wide against 540, a scale of 1.5, so size 12 gives 18 pixels.
        Assert.Equal(("Main/Small", 18f), UiLayoutCheck.SmallestText());
    }

    [Fact]
    public void TextBreaksAsTheRendererBreaksIt()
    {
        Assert.Equal((1, TextMetrics.Width("Tap a ball", true)), TextMetrics.Wrap("Tap a ball", 100, true));
        // The limit just holds "Tap a ball to", with a little added against rounding, so "smash
        // it" goes to a second line.
        Assert.Equal(2, TextMetrics.Wrap("Tap a ball to smash it", TextMetrics.Width("Tap a ball to", true) + 0.01f, true).Lines);
        // A word without spaces is not split: it stays on one line and the returned width exceeds
        // the limit.
        Assert.Equal((1, TextMetrics.Width("name@example.com", false)), TextMetrics.Wrap("name@example.com", 1, false));
        Assert.Equal(3, TextMetrics.Wrap("one\ntwo\nthree", 100, false).Lines);
    }

    private static Transform? PopUp(Transform t, Transform canvas)
    {
        // Climbs until the parent is the canvas. A transform outside the canvas, or the canvas
        // itself, runs out of parents and gives null.
        for (var at = t; at.Parent != null; at = at.Parent)
        {
            if (at.Parent == canvas)
            {
                return at;
            }
        }

        return null;
    }

    private static Transform Face(Button button)
    {
        // The sliced image makes the button a panel that its text has to stay inside.
        button.GetComponent<Image>()!.ImageType = ImageType.Sliced;
        return button.Transform;
    }

    private static void Label(string name, Transform parent, Vector2 position, Vector2 size, string content, int fontSize)
    {
        var text = MakeRect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        // Bold and centred, so the text is measured at its bold width and spreads evenly from the
        // middle of its box.
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
    }
}
