namespace PlankRacers.Engine;

/// <summary>
/// A one-line text entry. A press on it focuses it; a press elsewhere, Enter or Escape ends the edit.
/// While focused it takes the frame's typed characters (<see cref="Input.TypedText"/>) and Backspace (repeated while held).
/// <see cref="TextComponent"/> shows the text, <see cref="PlaceholderComponent"/> shows while it is empty.
/// With <see cref="SelectAllOnFocus"/> a press that focuses it selects the whole text, so what is typed
/// next replaces it (Backspace clears it). Events run in the input phase.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";

    /// <summary>Greyed hint shown while the text is empty (written into <see cref="PlaceholderComponent"/>).</summary>
    public string Placeholder = "";

    /// <summary>Maximum number of characters (0 = no limit).</summary>
    public int CharacterLimit;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent;

    /// <summary>The label shown while the text is empty.</summary>
    public Text? PlaceholderComponent;

    /// <summary>Focusing the field selects its whole text: typing replaces it instead of adding to it.</summary>
    public bool SelectAllOnFocus;

    /// <summary>The whole text is selected: the next character typed, or Backspace, replaces it.</summary>
    public bool IsAllSelected => allSelected;

    [NotCopied] private bool allSelected;

    /// <summary>Raised with the new text after each change made by typing or by <see cref="Value"/>.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends (Enter, Escape, or a press elsewhere).</summary>
    public event Action<string>? EditEnded;

    [NotCopied] private bool focused;

    public bool IsFocused => focused;

    /// <summary>The text; setting it applies the limit, refreshes the labels and raises <see cref="ValueChanged"/> when it changed.</summary>
    public string Value
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            Refresh();
            Raise(ValueChanged, "value change");
        }
    }

    /// <summary>Sets the text without raising events (loading a stored name).</summary>
    public void SetValueWithoutNotify(string value)
    {
        text = Limit(value ?? "");
        Refresh();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (focused) UiSystem.For(Runtime).Unfocus(this);
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UiSystem.For(Runtime).Focus(this);
    }

    internal void SetFocused(bool value)
    {
        if (focused == value) return;
        focused = value;
        allSelected = value && SelectAllOnFocus && text.Length > 0;
        if (!value) Raise(EditEnded, "end of edit");
    }

    /// <summary>Applies this frame's typing; called by the UI system while focused.</summary>
    internal void ProcessTyping(Input input)
    {
        if (!IsInteractable()) { UiSystem.For(Runtime).Unfocus(this); return; }
        var before = text;
        if (input.HasTypedText)
        {
            foreach (char c in input.TypedText)
            {
                if (char.IsControl(c)) continue;
                if (allSelected) { text = ""; allSelected = false; }
                if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
                text += c;
            }
        }
        // Held down, Backspace goes on deleting at the system's repeat rate; the first stroke clears a
        // selected text.
        int strokes = input.KeyStrokes(Key.Backspace);
        if (strokes > 0 && allSelected)
        {
            text = "";
            allSelected = false;
            strokes--;
        }
        for (; strokes > 0 && text.Length > 0; strokes--)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }
        if (!ReferenceEquals(before, text) && before != text)
        {
            Refresh();
            Raise(ValueChanged, "value change");
        }
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape)) UiSystem.For(Runtime).Unfocus(this);
    }

    private string Limit(string v)
    {
        if (CharacterLimit <= 0 || v.Length <= CharacterLimit) return v;
        int n = CharacterLimit;
        if (char.IsHighSurrogate(v[n - 1])) n--; // never split a pair
        return v[..n];
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = text;
        if (PlaceholderComponent != null)
        {
            PlaceholderComponent.Value = Placeholder;
            if (PlaceholderComponent.IsAttached) PlaceholderComponent.Enabled = text.Length == 0;
        }
    }

    private void Raise(Action<string>? handler, string what)
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(text); }
            catch (Exception ex) { if (IsAttached) Log.Exception(ex, $"{what} of {this}"); else throw; }
        }
    }
}
