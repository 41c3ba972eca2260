/*
 * Drives an input field with simulated clicks, keys and typed characters, and checks its text, its
 * focus and the events it raises. The constructor builds a canvas with the field and a Submit
 * button and lets the listeners append to lists, so a test can assert both the order and the
 * number of notifications. Simulated input is fed first and a frame is run before the result is
 * read. Focus is also visible through the static InputField.Focused, which must be null once no
 * field is being edited.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class InputFieldTests : UiTest
{
    private readonly List<string> clicks = [];
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];
    private readonly Canvas canvas;
    private readonly InputField field;
    private readonly Text placeholder;

    public InputFieldTests()
    {
        canvas = MakeCanvas("Main");
        var rect = MakeRect("Email", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60));
        rect.GameObject.AddComponent<Image>();
        field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = MakeStretched("Text", rect).GameObject.AddComponent<Text>();
        placeholder = MakeStretched("Placeholder", rect).GameObject.AddComponent<Text>();
        placeholder.Content = "Enter e-mail";
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        MakeButton("Submit", canvas.Transform, new Vector2(0, -200), new Vector2(200, 80), clicks);
        Frames(1);
    }

    [Fact]
    public void AClickFocusesAndTheFieldTakesTypingAndBackspaceUntilEnter()
    {
        Type("ignored");
        Assert.Equal("", field.Text);

        UiQuery.Click("Main/Email");
        Frames(1);
        Assert.True(field.IsFocused);
        Assert.True(Input.PointerOverUI);

        Type("ab@c");
        Assert.Equal("ab@c", field.Text);
        Assert.Equal("ab@c", field.TextComponent!.Content);
        Assert.False(placeholder.Enabled);

        Input.FeedKey(Key.Backspace);
        Frames(1);
        Input.FeedKey(Key.Enter);
        Frames(1);

        Assert.False(field.IsFocused);
        // The four characters typed in one frame make a single change, so the list holds "ab@c"
        // and then the backspaced "ab@". The end of the edit is reported once, by Enter.
        Assert.Equal(["ab@c", "ab@"], changes);
        Assert.Equal(["ab@"], ends);

        Type("x");
        Assert.Equal("ab@", field.Text);
    }

    [Fact]
    public void AClickElsewhereEndsTheEditAndStillClicksThere()
    {
        UiQuery.Click("Main/Email");
        Frames(1);
        Type("me@x.io");

        UiQuery.Click("Main/Submit");
        Frames(1);

        Assert.False(field.IsFocused);
        Assert.Equal(["me@x.io"], ends);
        Assert.Equal(["Submit"], clicks);

        UiQuery.Click("Main/Email");
        Frames(1);
        // This point lies outside the field (x 120 to 420, y 450 to 510) and the button, so a
        // press on nothing ends the edit too. The end is reported again although the text has not
        // changed since the last one.
        Press(new Vector2(5, 5));
        Assert.Null(InputField.Focused);
        Assert.Equal(["me@x.io", "me@x.io"], ends);
    }

    [Fact]
    public void TypingKeepsToTheLimitAndDropsControlCharacters()
    {
        field.CharacterLimit = 5;
        field.ActivateInputField();

        // Control characters are dropped without using up the limit, so "abcdefg" is cut to five.
        // The \b does not act as a backspace, or the result would be "acdef".
        Type("a\r\n\tb\bcdefg");

        Assert.Equal("abcde", field.Text);

        // A lowered limit also cuts the text already held.
        field.CharacterLimit = 2;
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void BackspaceRemovesAWholeSurrogatePair()
    {
        field.ActivateInputField();
        // The emoji is two UTF-16 chars, fed one at a time, and a single Backspace must take both
        // or half a pair would stay behind.
        Type("a\U0001F600");

        Input.FeedKey(Key.Backspace);
        Frames(1);

        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void SettingTheTextNotifiesAndShowsThePlaceholderWhenEmpty()
    {
        field.Text = "old@x.io";
        field.Text = "old@x.io";
        field.SetTextWithoutNotify("quiet");
        Assert.Equal("quiet", field.TextComponent!.Content);
        Assert.False(placeholder.Enabled);

        field.Text = "";

        Assert.Equal(["old@x.io", ""], changes);
        Assert.True(placeholder.Enabled);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void AFieldThatCannotBeUsedTakesNoFocus(string state)
    {
        if (state == "not interactable")
        {
            field.Interactable = false;
        }
        else
        {
            field.AddComponent<CanvasGroup>().Interactable = false;
        }

        UiQuery.Click("Main/Email");
        Frames(1);
        Type("a");

        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void DeactivatingTheFocusedFieldDropsFocusWithoutEndingTheEdit()
    {
        field.ActivateInputField();
        Type("a");

        field.GameObject.SetActive(false);
        Type("b");

        Assert.Null(InputField.Focused);
        Assert.Equal("a", field.Text);
        Assert.Empty(ends);
    }

    [Fact]
    public void TheCaretBlinksOnlyWhileFocused()
    {
        Assert.False(field.CaretVisible);
        field.ActivateInputField();

        // 0.85 blinks a second: lit for the first 0.588 s of every 1.176 s.
        var seen = new List<bool>();
        // The waits add up to 0.3, 0.7 and 1.2 s: lit, dark, then lit again 0.024 s into the
        // second blink.
        foreach (var wait in new[] { 0.3f, 0.4f, 0.5f })
        {
            Frames(1, wait);
            seen.Add(field.CaretVisible);
        }

        Assert.Equal([true, false, true], seen);
    }

    /// <summary>
    /// Each char measures 10 here, so a width of 50 keeps the last five, "e.com". In the emoji case
    /// a width of 20 has room for two chars, but the second from the end is half of a surrogate
    /// pair, so just "b" is shown.
    /// </summary>
    [Theory]
    [InlineData("name@example.com", 50f, "e.com")]
    [InlineData("name@example.com", 160f, "name@example.com")]
    [InlineData("name@example.com", 5f, "")]
    [InlineData("", 50f, "")]
    [InlineData("a\U0001F600b", 20f, "b")]
    public void AFieldsTextKeepsTheEndThatFitsItsWidth(string content, float width, string shown)
    {
        Assert.Equal(TextOverflow.KeepEnd, field.TextComponent!.Overflow);
        Assert.Equal(TextOverflow.Wrap, placeholder.Overflow);

        Assert.Equal(shown, Text.VisibleEnd(content, width, s => s.Length * 10f));
    }

    private static void Type(string text)
    {
        foreach (var c in text)
        {
            Input.FeedText(c);
        }

        Frames(1);
    }
}
