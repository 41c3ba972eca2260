using System.Numerics;
using Tazzle.Content.Builders;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;

namespace Tazzle.App;

/// <summary>
/// Tells a new player what to do, one line at a time, each pointing at what it is about: how to tap a chain while
/// level 1 is played, then the first bomb, rainbow ball and countdown gift to come up. Each line shows once per data
/// folder: a press anywhere dismisses it and sets its bit in <see cref="PrefsKey"/>, and goes on to the ball or gift
/// beneath, since the hint takes no press. It waits while a panel is open. It only looks, so play is the same with it.
/// </summary>
public sealed class FirstRunHints : Component
{
    public const string PrefsKey = "FirstRunHints";

    public const string ChainLine = "Tap a chain of equal balls";
    public const string BombLine = "Tap a bomb to clear every ball of its number";
    public const string RainbowLine = "A rainbow ball joins the chain it touches";
    public const string CountdownGiftLine = "Tap the gift before its countdown ends";

    /// <summary>Reference units between the target's centre and the pointer's tip.</summary>
    private const float Clearance = 34f;

    /// <summary>Reference units kept between the bubble and the canvas's sides.</summary>
    private const float Margin = 8f;

    private static readonly int EveryLine = Enum.GetValues<Line>().Aggregate(0, static (all, line) => all | (int)line);

    private readonly List<Graphic> graphics = [];
    private HintView? view;
    private Line? showing;
    private Transform? target;

    /// <summary>The lines, in the order they may come up; each is one bit of <see cref="PrefsKey"/>.</summary>
    public enum Line
    {
        Chain = 1,
        Bomb = 2,
        Rainbow = 4,
        CountdownGift = 8,
    }

    public static FirstRunHints Create()
    {
        var host = new GameObject("FirstRunHints");
        Objects.DontDestroyOnLoad(host);
        return host.AddComponent<FirstRunHints>();
    }

    /// <summary>The line on screen now, if any.</summary>
    public Line? Showing => view != null && view.Canvas.GameObject.ActiveSelf ? showing : null;

    public static string TextOf(Line line) => line switch
    {
        Line.Chain => ChainLine,
        Line.Bomb => BombLine,
        Line.Rainbow => RainbowLine,
        _ => CountdownGiftLine,
    };

    protected override void LateUpdate()
    {
        if (Scenes.ActiveScene != SceneNames.Gameplay || BallSpawnManager.instance is not { } spawner || !spawner.Exists())
        {
            showing = null;
            return;
        }

        if (view == null || !view.Canvas.GameObject.Exists())
        {
            view = HintBuilder.Build();
            showing = null;
        }

        var seen = Prefs.GetInt(PrefsKey);

        // A player who has dismissed every line costs the frame nothing more: no panel or board to look through.
        if (showing == null && (seen & EveryLine) == EveryLine)
        {
            view.Canvas.GameObject.SetActive(false);
            return;
        }

        if (Showing is { } shown && Input.PointerDownThisFrame)
        {
            Prefs.SetInt(PrefsKey, seen | (int)shown);
            showing = null;
            view.Canvas.GameObject.SetActive(false);
            return;
        }

        if (PanelOpen())
        {
            view.Canvas.GameObject.SetActive(false);
            return;
        }

        if (showing is not { } line || !Still(line))
        {
            showing = Next(seen);
        }

        // A ball still dropping in above the window waits for the hint until it is in view.
        if (showing is { } now && target != null && Camera.Main is { } camera
            && camera.WorldToScreen(target.Position) is var screen && view.Canvas.GameObject.GetComponent<Canvas>() is { } canvas
            && canvas.AreaOnScreen.Contains(screen))
        {
            view.Line.Content = TextOf(now);
            view.Canvas.GameObject.SetActive(true);
            Place(canvas, screen);
        }
        else
        {
            view.Canvas.GameObject.SetActive(false);
        }
    }

    /// <summary>The first line not yet dismissed whose subject is on the board, with <see cref="target"/> set to it.</summary>
    private Line? Next(int seen)
    {
        foreach (var line in Enum.GetValues<Line>())
        {
            if ((seen & (int)line) == 0 && Find(line) is { } found)
            {
                target = found;
                return line;
            }
        }

        target = null;
        return null;
    }

    /// <summary>The line's subject is still where the hint points.</summary>
    private bool Still(Line line) =>
        target != null && target.GameObject.Exists() && target.GameObject.ActiveInHierarchy
        && (line != Line.Chain || (LevelData.CurrentLevelNumber == 0 && InChain(target)));

    private static Transform? Find(Line line)
    {
        switch (line)
        {
            case Line.Chain:
                return LevelData.CurrentLevelNumber == 0 ? LongestChain() : null;
            case Line.Bomb:
                return GameplayData.Balls.Find(static b => b.Exists() && b.IsBomb)?.Transform;
            case Line.Rainbow:
                return GameplayData.Balls.Find(static b => b.Exists() && b.IsRainbow)?.Transform;
            default:
                var gifts = GameplayGiftManager.instance is { } manager && manager.Exists() ? manager.GiftList : [];
                return gifts.Find(static g => g.Exists() && g.GameObject.ActiveInHierarchy && g.MyGift.Type == GiftTypes.Timer)?.Transform;
        }
    }

    /// <summary>A ball of the longest chain that can be collapsed: the one nearest the chain's middle.</summary>
    private static Transform? LongestChain()
    {
        BallChain? longest = null;
        foreach (var chain in BallChainManager.instance?.Chains ?? [])
        {
            if (chain.CanHighlight && chain.ChainLinks.Count > 1 && chain.ChainLinks.Count > (longest?.ChainLinks.Count ?? 0))
            {
                longest = chain;
            }
        }

        if (longest == null)
        {
            return null;
        }

        var middle = Vector3.Zero;
        foreach (var ball in longest.ChainLinks)
        {
            middle += ball.Transform.Position / longest.ChainLinks.Count;
        }

        return longest.ChainLinks.MinBy(b => Vector3.DistanceSquared(b.Transform.Position, middle))?.Transform;
    }

    private static bool InChain(Transform ball)
    {
        foreach (var chain in BallChainManager.instance?.Chains ?? [])
        {
            if (chain.CanHighlight && chain.ChainLinks.Count > 1 && chain.ChainLinks.Exists(b => b.Transform == ball))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A pop-up's shade is up: a picture that takes presses over the whole window.</summary>
    private bool PanelOpen()
    {
        if (GameplayData.IsPaused || GameplayData.IsPPShowing)
        {
            return true;
        }

        foreach (var canvas in Canvas.Active)
        {
            graphics.Clear();
            canvas.CollectGraphics(graphics);
            if (graphics.Exists(UiQuery.CoversScreen))
            {
                graphics.Clear();
                return true;
            }
        }

        graphics.Clear();
        return false;
    }

    /// <summary>The pointer's tip just above the target at <paramref name="screen"/>, the bubble over it inside the canvas.</summary>
    private void Place(Canvas canvas, Vector2 screen)
    {
        var area = canvas.AreaOnScreen;
        var scale = canvas.ScaleFactor;
        var at = new Vector2(screen.X - area.X, screen.Y - area.Y) / scale;
        var size = new Vector2(area.Width, area.Height) / scale;
        var height = HintBuilder.BubbleHeightFor(view!.Line);
        if (view.Bubble.SizeDelta.Y != height)
        {
            view.Bubble.SizeDelta = new Vector2(HintBuilder.BubbleWidth, height);
        }

        var half = HintBuilder.BubbleWidth / 2f + Margin;
        var pointer = at + new Vector2(0f, Clearance);
        var bubble = new Vector2(Math.Clamp(pointer.X, half, Math.Max(half, size.X - half)), pointer.Y + HintBuilder.PointerSize - 2f);

        // Near the top, the bubble goes under the target and the pointer turns up to it.
        var below = bubble.Y + height > size.Y - HudBuilder.Bottom;
        if (below)
        {
            pointer = at - new Vector2(0f, Clearance);
            bubble = bubble with { Y = pointer.Y - HintBuilder.PointerSize + 2f - height };
        }

        view.Pointer.AnchoredPosition = pointer;
        view.Pointer.LocalScale = new Vector3(1f, below ? -1f : 1f, 1f);
        view.Bubble.AnchoredPosition = bubble;
    }
}
