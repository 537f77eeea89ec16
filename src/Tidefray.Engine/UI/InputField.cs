namespace Tidefray.Engine;

/// <summary>
/// A single-line text entry. A click (or Tab) gives it the keyboard focus; while focused it takes the typed
/// characters (<see cref="Input.InputString"/>), Backspace removes the last one, Enter submits and ends the edit,
/// Escape ends it too. While it has the focus the swipe keys (Space, W, S, arrows) type or do nothing instead of
/// making swipes. The text shows in <see cref="TextComponent"/> (masked for passwords) with a blinking caret after
/// it; <see cref="Placeholder"/> shows while the field is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _content = "";
    private bool _swipesWereOn;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty (a hint such as "Name").</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public char AsteriskChar { get; set; } = '*';

    /// <summary>Raised on every change of the text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when an edit ends (Enter, Escape, focus moved elsewhere).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Content
    {
        get => _content;
        set
        {
            var v = Clean(value ?? "");
            if (v == _content) return;
            _content = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _content = Clean(value ?? "");
        Refresh();
    }

    /// <summary>Gives the field the keyboard focus.</summary>
    public void ActivateInputField() => World.Current.GetOrAddSystem<UiSystem>().SetFocus(this, showOutline: false);

    /// <summary>Takes the keyboard focus away (ending the edit).</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) World.Current.GetSystem<UiSystem>()?.SetFocus(null, showOutline: false);
    }

    // Single line: no control characters, and no more than the limit.
    private string Clean(string s)
    {
        bool clean = true;
        foreach (char ch in s) if (char.IsControl(ch)) { clean = false; break; }
        if (!clean)
        {
            var sb = new System.Text.StringBuilder(s.Length);
            foreach (char ch in s) if (!char.IsControl(ch)) sb.Append(ch);
            s = sb.ToString();
        }
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    internal string DisplayText => ContentType == InputContentType.Password ? new string(AsteriskChar, _content.Length) : _content;

    internal override void Refresh()
    {
        if (TextComponent is { } t && !t.IsDestroyed)
        {
            var shown = DisplayText;
            if (t.Content != shown) t.Content = shown;
        }
        if (Placeholder is { } p && !p.IsDestroyed) p.Visibility = _content.Length == 0 ? 1f : 0f;
    }

    internal override void OnPointerClick() { }

    internal override void SubmitKey()
    {
        // Enter on a focused field is handled while editing; Enter on a field that only had the outline starts editing.
        ActivateInputField();
    }

    internal override void OnFocusChanged(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        if (focused)
        {
            _swipesWereOn = Input.KeySwipes;
            Input.KeySwipes = false;
        }
        else
        {
            if (_swipesWereOn) Input.KeySwipes = true;
            OnEndEdit.Invoke(_content);
        }
    }

    /// <summary>One frame of typing while focused; true when the edit ended.</summary>
    internal bool HandleTyping()
    {
        if (!IsInteractable()) return true;
        var typed = Input.InputString;
        if (typed.Length > 0)
        {
            var next = _content;
            foreach (char ch in typed)
            {
                if (ch == '\b') { if (next.Length > 0) next = next[..^1]; continue; }
                if (char.IsControl(ch)) continue;
                if (CharacterLimit > 0 && next.Length >= CharacterLimit) continue;
                next += ch;
            }
            Content = next;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _content.Length > 0 && !typed.Contains('\b'))
            Content = _content[..^1];
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            OnSubmit.Invoke(_content);
            return true;
        }
        return Input.GetKeyDown(KeyCode.Escape);
    }

    internal override void EngineDisable()
    {
        if (IsFocused) World.Current.GetSystem<UiSystem>()?.SetFocus(null, showOutline: false);
        OnFocusChanged(false);
        base.EngineDisable();
    }
}
