namespace Idleworks.Engine.UI;

/// <summary>What an input field accepts from the keyboard.</summary>
public enum UiInputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign only at the start.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign only at the start.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text the player types into. A click focuses it (one field at a time, see <see cref="UiSystem.FocusedInput"/>);
/// while focused, key presses append characters at the end and Backspace removes the last one; Enter, a press anywhere
/// else, or losing interactability ends the edit (<see cref="EditEnded"/>), and Escape ends it restoring the text it had
/// when focused. The text shows in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable, IUiPointerClickHandler
{
    [Serialized] string _text = "";
    [Serialized] UiText? _textComponent;
    [Serialized] UiGraphic? _placeholder;
    [Serialized] int _characterLimit;
    [Serialized] UiInputContentType _contentType;
    string _textAtFocus = "";

    /// <summary>Every change of the text, typed or set, with the new text.</summary>
    public UiEvent<string> ValueChanged { get; } = new();

    /// <summary>The end of an edit, with the final text.</summary>
    public UiEvent<string> EditEnded { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public UiText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    public UiGraphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text[.._characterLimit];
        }
    }

    public UiInputContentType ContentType
    {
        get => _contentType;
        set => _contentType = value;
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) ValueChanged.Invoke(value);
    }

    /// <summary>Focuses the field, when it is interactable.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable || IsFocused) return;
        IsFocused = true;
        _textAtFocus = _text;
        UiSystem.Current.SetFocus(this);
    }

    /// <summary>Ends the edit, when focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.FindSystem<UiSystem>()?.ClearFocus(this);
        EditEnded.Invoke(_text);
    }

    void IUiPointerClickHandler.OnPointerClick(UiPointerEvent e) => ActivateInputField();

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnDisabled() => DeactivateInputField();

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        if (!IsInteractable)
        {
            DeactivateInputField();
            return;
        }
        var input = EngineRuntime.Current.Input;
        if (input.IsKeyPressed(Key.Escape))
        {
            SetText(_textAtFocus, true);
            DeactivateInputField();
            return;
        }
        if (input.IsKeyPressed(Key.Backspace) && _text.Length > 0) SetText(_text[..^1], true);
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (!input.IsKeyPressed(k)) continue;
            char c = CharOf(k, input.Shift);
            if (c != '\0' && Accepts(c)) SetText(_text + c, true);
        }
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.KeypadEnter)) DeactivateInputField();
    }

    bool Accepts(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return false;
        switch (_contentType)
        {
            case UiInputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0);
            case UiInputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.'));
            default:
                return true;
        }
    }

    static char CharOf(Key k, bool shift)
    {
        if (k >= Key.A && k <= Key.Z) return (char)((shift ? 'A' : 'a') + (k - Key.A));
        if (k >= Key.Alpha0 && k <= Key.Alpha9) return (char)('0' + (k - Key.Alpha0));
        if (k >= Key.Keypad0 && k <= Key.Keypad9) return (char)('0' + (k - Key.Keypad0));
        return k switch
        {
            Key.Space => ' ',
            Key.Minus => shift ? '_' : '-',
            Key.KeypadMinus => '-',
            Key.KeypadPlus => '+',
            Key.Equals => shift ? '+' : '=',
            Key.Period => '.',
            Key.Comma => ',',
            Key.Slash => '/',
            Key.Apostrophe => '\'',
            _ => '\0',
        };
    }

    void Refresh()
    {
        if (Component.Exists(_textComponent)) _textComponent!.Text = _text;
        if (Component.Exists(_placeholder)) _placeholder!.Enabled = _text.Length == 0;
    }
}
