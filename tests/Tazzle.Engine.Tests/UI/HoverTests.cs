/*
 * Compares the hovered button and a button's interactability with values worked out afresh, while
 * the tree changes around them. Each test runs a table of steps on one tree, where a step names a
 * change, makes it and gives the expected result. In the hover test the Probe component records
 * both values and makes the change from inside Update; the other test makes its changes between
 * frames. Steps build on the state left by earlier ones, many undoing the step before, so adding,
 * removing or moving one affects those that follow.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

/// <summary>The hovered button and a button's interactability are kept between frames; they must stay what a fresh look gives.</summary>
public sealed class HoverTests : UiTest
{
    private static readonly Vector2 Middle = new(270, 480);
    private readonly List<string> clicks = [];

    [Fact]
    public void TheHoveredButtonUnderAStillPointerIsWhatAFreshRaycastGivesEveryFrame()
    {
        // The probe updates first: it sees the frame's hover as input left it, then makes the step's change.
        var probe = new GameObject("Probe").AddComponent<Probe>();
        var canvas = MakeCanvas("Main");
        // Reaches 200 to every side of the pointer and lies beneath the panel, so it is the button
        // found whenever "Front" is out of the way.
        var back = MakeButton("Back", canvas.Transform, Vector2.Zero, new Vector2(400, 400), clicks);
        var panel = MakeStretched("Panel", canvas.Transform);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var front = MakeButton("Front", panel, Vector2.Zero, new Vector2(200, 80), clicks);
        var frontRect = (RectTransform)front.Transform;
        // Lies 300 below the middle. "Front", moved here with its local position kept, spans y 140
        // to 220, well clear of the pointer at 480.
        var elsewhere = MakeRect("Elsewhere", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -300), new Vector2(10, 10));
        Canvas? overlay = null;
        // Fed once and then left alone until the last step, so each change of hover has to come
        // from the tree or the screen, not from pointer movement.
        Input.FeedPointerMove(Middle);

        (string Change, Action Make, string? Hovered)[] steps =
        [
            ("none", () => { }, "Front"),
            ("front moved off", () => frontRect.AnchoredPosition = new Vector2(0, 300), "Back"),
            ("front moved back", () => frontRect.AnchoredPosition = Vector2.Zero, "Front"),
            ("front hidden", () => front.GameObject.SetActive(false), "Back"),
            ("front shown", () => front.GameObject.SetActive(true), "Front"),
            ("front's button off", () => front.Enabled = false, null),
            ("front's button on", () => front.Enabled = true, "Front"),
            ("panel faded out", () => group.Alpha = 0f, "Back"),
            ("panel faded in", () => group.Alpha = 1f, "Front"),
            ("panel lets raycasts through", () => group.BlocksRaycasts = false, "Back"),
            ("panel blocks raycasts", () => group.BlocksRaycasts = true, "Front"),
            ("front's image no target", () => front.GetComponent<Image>()!.RaycastTarget = false, "Back"),
            ("front's image a target", () => front.GetComponent<Image>()!.RaycastTarget = true, "Front"),
            ("panel drawn first", () => panel.SetAsFirstSibling(), "Back"),
            ("panel drawn last", () => panel.SetAsLastSibling(), "Front"),
            ("panel scaled to nothing", () => panel.LocalScale = Vector3.Zero, "Back"),
            ("panel scaled back", () => panel.LocalScale = Vector3.One, "Front"),
            ("panel moved off", () => panel.AnchoredPosition = new Vector2(0, 400), "Back"),
            ("panel moved back", () => panel.AnchoredPosition = Vector2.Zero, "Front"),
            ("front reparented off", () => front.Transform.SetParent(elsewhere, false), "Back"),
            ("front reparented back", () => front.Transform.SetParent(panel, false), "Front"),
            ("overlay on top", () => overlay = OverlayOver(), null),
            ("overlay sorted below", () => overlay!.SortingOrder = -1, "Front"),
            ("overlay's canvas off", () => overlay!.Enabled = false, "Front"),
            ("screen doubled", () => Screen.SetSize(1080, 1920), null),
            ("screen back", () => Screen.SetSize(540, 960), "Front"),
            ("front destroyed", () => Objects.Destroy(front.GameObject), "Back"),
            ("back's button destroyed", () => Objects.Destroy(back), null),
            ("pointer gone", Input.FeedPointerLeft, null),
        ];

        // Three steps expect no button although something may be hit. With its button off, Front's
        // image still takes the hit and has no other button above it; "Back" is a sibling, not a
        // parent. The overlay's shade has no button either. Doubling the screen moves the middle
        // to (540, 960), away from the still pointer.
        foreach (var (change, make, hovered) in steps)
        {
            probe.Seen.Clear();
            probe.Next = make;
            // In the first frame the probe records the state before the change and then makes it;
            // in the second it records what the change led to, which is the last entry.
            Frames(2);
            Assert.All(probe.Seen, s => Assert.True(s.Hovered == s.Fresh, $"after '{change}': hovered {s.Hovered?.Name ?? "none"}, a fresh raycast {s.Fresh?.Name ?? "none"}"));
            // The step's name is on both sides just to show up in a failure message.
            Assert.Equal((change, hovered), (change, probe.Seen[^1].Hovered?.Name));
        }
    }

    [Fact]
    public void AButtonsInteractabilityFollowsTheGroupsAboveIt()
    {
        var canvas = MakeCanvas("Main");
        var panel = MakeStretched("Panel", canvas.Transform);
        var locked = MakeStretched("Locked", canvas.Transform);
        // Has nothing under it at first; a later step moves the panel here to bring the button
        // under a locked group.
        locked.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        var button = MakeButton("Play", panel, Vector2.Zero, new Vector2(200, 80), clicks);
        var image = button.GetComponent<Image>()!;
        // Set by the step that adds the group. The later steps that use it rely on that one having
        // run.
        CanvasGroup? group = null;

        (string Change, Action Make, bool Interactable)[] steps =
        [
            ("none", () => { }, true),
            ("locked group added above", () => (group = panel.GameObject.AddComponent<CanvasGroup>()).Interactable = false, false),
            ("reparented out from under it", () => button.Transform.SetParent(canvas.Transform, false), true),
            ("reparented back", () => button.Transform.SetParent(panel, false), false),
            ("group off", () => group!.Enabled = false, true),
            ("group on", () => group!.Enabled = true, false),
            ("group unlocked", () => group!.Interactable = true, true),
            ("group locked", () => group!.Interactable = false, false),
            ("group destroyed", () => Objects.Destroy(group!), true),
            ("panel moved under a locked group", () => panel.SetParent(locked, false), false),
            ("panel moved out", () => panel.SetParent(canvas.Transform, false), true),
            ("locked group on the button itself", () => button.AddComponent<CanvasGroup>().Interactable = false, false),
        ];

        foreach (var (change, make, interactable) in steps)
        {
            // Called outside a frame and checked straight away, so the kept value has to be right
            // at once. This includes the destroyed group, which must stop counting before the next
            // frame.
            make();
            // Worked out from the button's own switch, its active state and the groups above it,
            // without the kept value.
            var fresh = button.Interactable && button.IsActiveAndEnabled && CanvasGroup.LetsInteract(button.Transform);
            Assert.Equal((change, interactable, interactable), (change, button.IsInteractable(), fresh));
            // The tint is brought up to date in a frame, unlike the interactability checked above.
            Frames(1);
            // A group that takes the presses away leaves the look alone: only the button's own switch dims it.
            Assert.Equal((change, button.NormalColor), (change, image.Tint));
        }
    }

    private static Canvas OverlayOver()
    {
        // Sorted above the main canvas, so that its shade covers both buttons until a step lowers
        // or disables it.
        var overlay = MakeCanvas("Overlay", sortingOrder: 1);
        MakePanel("Shade", overlay.Transform);
        return overlay;
    }

    private sealed class Probe : Component
    {
        public List<(Button? Hovered, Button? Fresh)> Seen { get; } = [];

        public Action? Next { get; set; }

        protected internal override void Update()
        {
            // Recorded before the change below, so both values describe the same tree. With no
            // pointer present the fresh answer is null and not a raycast at some old position.
            Seen.Add((UiInput.Hovered, Input.PointerPresent ? UiInput.ButtonAt(Input.PointerPosition) : null));
            Next?.Invoke();
            // Cleared so that the change is not made again in the step's second frame.
            Next = null;
        }
    }
}
