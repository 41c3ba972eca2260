using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.UI.Panels;
using Tazzle.UI.Screen;

namespace Tazzle.Content.Builders;

/// <summary>Small builders for the cash screens' elements; sizes and positions are reference units of the 540 × 960 layout.</summary>
public static partial class CashPanelsBuilder
{
    private const float CloseSize = 56f;
    private const float CloseCentreInset = 38f;

    // A title keeps clear of the close button on the right, and as far from the left edge so it stays centred.
    private const float TitleInset = CloseCentreInset + CloseSize / 2f + 10f;
    private const int TitleFontSize = 30;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size) =>
        UiKit.Element(name, parent, Middle, size, position);

    /// <summary>A picture that takes no presses; the cash screens turn them on only where a press is meant.</summary>
    private static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool sliced = false)
    {
        var image = UiKit.Picture(rect, sprite, color, sliced);
        image.RaycastTarget = false;
        return image;
    }

    private static Image Picture(string name, Transform parent, Sprite sprite, Color color, Vector2 position, Vector2 size) =>
        Picture(Element(name, parent, position, size), sprite, color);

    private static Text Label(string name, Transform parent, string content, int size, Color color, Vector2 position, Vector2 size2, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null) =>
        UiKit.Label(Element(name, parent, position, size2), content, size, color, bold, alignment, outline);

    /// <summary>A raised button of <paramref name="color"/>; the label and icon are added by the caller.</summary>
    private static Button RaisedButton(RectTransform rect, Color color, Action onClick)
    {
        var image = Picture(rect, CashPanelArt.Button, color, sliced: true);
        image.RaycastTarget = true;
        return UiKit.Button(image, onClick);
    }

    /// <summary>A raised button with a centred caption, and an icon before it when given.</summary>
    private static Button CaptionButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption, Action onClick, Sprite? icon = null, int fontSize = 28)
    {
        var rect = Element(name, parent, position, size);
        var button = RaisedButton(rect, color, onClick);
        Caption(rect, caption, icon, fontSize);
        return button;
    }

    private static void Caption(RectTransform button, string caption, Sprite? icon, int fontSize)
    {
        var face = UiKit.Element("Caption", button, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, CashPanelArt.ButtonLip / 2f));
        var iconSize = fontSize * 1.15f;
        var shift = icon == null ? 0f : iconSize * 0.6f;
        var label = UiKit.Label(UiKit.Element("Text", face, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(shift, 0)), caption, fontSize, Color.White, bold: true, outline: Palette.Cash.ForestInk.WithAlpha(0.35f));
        if (icon != null)
        {
            var width = caption.Length * fontSize * 0.62f;
            var pair = face.GameObject.AddComponent<CaptionIcon>();
            pair.Caption = label;
            pair.Icon = Picture("Icon", face, icon, Color.White, new Vector2(-width / 2f - iconSize * 0.1f, 0), new Vector2(iconSize, iconSize)).RectTransform;
            pair.AuthoredSize = fontSize;
            pair.CornerColor = Palette.Cash.DeepGreen;
        }
    }

    /// <summary>A round close button in a window's upper right corner, on the header.</summary>
    private static Button CloseButton(RectTransform window, Action onClick)
    {
        var rect = UiKit.Element("Close", window, Vector2.One, Vector2.One, new Vector2(CloseSize, CloseSize), new Vector2(-CloseCentreInset, -HeaderHeight / 2f));
        var disc = Picture(rect, CashPanelArt.Disc, Palette.Cash.CloseRed);
        disc.RaycastTarget = true;
        var button = BackButton.On(UiKit.Button(disc, onClick));
        Picture("Cross", rect, CashPanelArt.Cross, Color.White, Vector2.Zero, new Vector2(30, 30));
        return button;
    }

    /// <summary>A text-only button, for declining.</summary>
    private static Button LinkButton(string name, Transform parent, Vector2 position, string caption, Action onClick)
    {
        var rect = Element(name, parent, position, new Vector2(260, 48));
        var hit = Picture(rect, null, Color.Clear);
        hit.RaycastTarget = true;
        UiKit.Label(UiKit.Stretched("Text", rect), caption, 22, Palette.Cash.Muted);
        return UiKit.Button(hit, onClick);
    }

    /// <summary>
    /// A pop-up root over the whole window: its image is the background shade (black, animated in alpha),
    /// its group fades the whole panel; the panel starts hidden. Returns the root and the window on it.
    /// </summary>
    private static (T Panel, RectTransform Window) PopUp<T>(string name, RectTransform canvas, Vector2 windowSize, string title, Color headerColor, List<GameObject> cashScreens)
        where T : Component, new()
    {
        var root = UiKit.Stretched(name, canvas);
        root.GameObject.SetActive(false);
        var shade = Picture(root, null, Color.Black.WithAlpha(0f));
        shade.RaycastTarget = true;
        root.GameObject.AddComponent<FillWindow>();
        root.GameObject.AddComponent<CanvasGroup>();
        PanelLayer.Add(root);
        var panel = root.GameObject.AddComponent<T>();
        cashScreens.Add(root.GameObject);

        var shadow = Element("Shadow", root, new Vector2(0, -10), windowSize + new Vector2(2 * CashPanelArt.ShadowSpread));
        Picture(shadow, CashPanelArt.Shadow, Color.Black.WithAlpha(0.45f), sliced: true);
        var window = Element("Window", root, Vector2.Zero, windowSize);
        var body = Picture(window, CashPanelArt.Window, Palette.Cash.Paper, sliced: true);
        body.RaycastTarget = true;

        var header = UiKit.Element("Header", window, new Vector2(0, 1), Vector2.One, new Vector2(0, HeaderHeight), new Vector2(0, -HeaderHeight / 2f));
        Picture(header, CashPanelArt.Window, headerColor, sliced: true);

        // Squares off the header's lower corners where it meets the paper.
        var seam = UiKit.Element("Seam", header, Vector2.Zero, new Vector2(1, 0), new Vector2(0, CashPanelArt.WindowRadius), new Vector2(0, CashPanelArt.WindowRadius / 2f));
        Picture(seam, null, headerColor);
        UiKit.Label(UiKit.Element("Title", header, Vector2.Zero, Vector2.One, new Vector2(-2f * TitleInset, 0), new Vector2(0, 2)), title, TitleFontSize, Color.White, bold: true, outline: Palette.Cash.ForestInk.WithAlpha(0.4f));
        return (panel, window);
    }

    /// <summary>A white card with a light edge, for rows and tiles.</summary>
    private static RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size, Color fill)
    {
        var edge = Element(name, parent, position, size);
        Picture(edge, CashPanelArt.Card, Palette.Cash.CardEdge, sliced: true);
        Picture(UiKit.Stretched("Fill", edge, 2f), CashPanelArt.Card, fill, sliced: true);
        return edge;
    }

    /// <summary>A coin with a "$" on it: the sign of every amount.</summary>
    private static RectTransform DollarCoin(string name, Transform parent, Vector2 position, float size)
    {
        var coin = Element(name, parent, position, new Vector2(size, size));
        Picture(coin, CashPanelArt.Coin, Color.White);
        UiKit.Label(UiKit.Element("Sign", coin, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, size * 0.02f)), QZManagerSign, (int)(size * 0.55f), Palette.Cash.CoinInk, bold: true);
        return coin;
    }

    /// <summary>Bank notes with "$" on the medallion.</summary>
    private static RectTransform Bills(string name, Transform parent, Vector2 position, float width)
    {
        var bills = Element(name, parent, position, new Vector2(width, width * 0.75f));
        Picture(bills, CashPanelArt.Bill, Color.White);
        UiKit.Label(Element("Sign", bills, new Vector2(-width * 0.03f, -width * 0.06f), new Vector2(width * 0.3f, width * 0.3f)), QZManagerSign, (int)(width * 0.2f), Palette.Cash.DeepGreen, bold: true);
        return bills;
    }
}
