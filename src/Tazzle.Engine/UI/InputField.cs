namespace Tazzle.Engine;

/// <summary>
/// Single-line text entry. A press on it focuses it; a press anywhere else, Enter, or
/// <see cref="DeactivateInputField"/> ends the edit. While focused it takes <see cref="Input.TextTyped"/>
/// (control characters are dropped) and the Backspace key; the caret sits at the end of the text.
/// </summary>
public sealed class InputField : Component
{
    public const float DefaultCaretBlinkRate = 0.85f;

    private string text = "";
    private int characterLimit;
    private Text? textComponent;
    private Graphic? placeholder;
    private double caretSince;

    /// <summary>The field taking keys, if any.</summary>
    public static InputField? Focused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shows <see cref="Text"/> on one line that keeps its end, and the caret, inside the field.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value != null)
            {
                value.Overflow = TextOverflow.KeepEnd;
            }

            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = DefaultCaretBlinkRate;

    /// <summary>Runs with the new text after every change, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when focus leaves the field.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Focused == this;

    /// <summary>Whether the renderer draws the caret this frame: focused, and in the lit half of a blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            if (CaretBlinkRate <= 0f)
            {
                return true;
            }

            var phase = (Time.UnscaledNow - caretSince) * CaretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.LetsInteract(Transform);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            Focus(this);
        }
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            Focus(null);
        }
    }

    /// <summary>Moves focus; the field losing it reports its text through OnEndEdit.</summary>
    internal static void Focus(InputField? field)
    {
        if (Focused == field)
        {
            return;
        }

        var left = Focused;
        Focused = field;
        if (field != null)
        {
            field.caretSince = Time.UnscaledNow;
        }

        left?.OnEndEdit.Invoke(left.text);
    }

    internal static void ClearFocus() => Focused = null;

    internal void TakeKeys()
    {
        if (Input.KeyDown(Key.Backspace) && text.Length > 0)
        {
            var cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
            SetText(text[..^cut], notify: true);
        }

        var typed = Input.TextTyped;
        if (typed.Length > 0)
        {
            var printable = string.Concat(typed.Where(c => !char.IsControl(c)));
            if (printable.Length > 0)
            {
                SetText(text + printable, notify: true);
            }
        }

        if (Input.KeyDown(Key.Enter))
        {
            Focus(null);
        }
    }

    protected internal override void Awake() => Refresh();

    protected internal override void OnDisable()
    {
        // Leaving silently: the edit was not ended by the player.
        if (Focused == this)
        {
            Focused = null;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            var keep = char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit;
            value = value[..keep];
        }

        var changed = value != text;
        text = value;
        caretSince = Time.UnscaledNow;
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.Content = text;
        }

        if (placeholder != null)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }
}
