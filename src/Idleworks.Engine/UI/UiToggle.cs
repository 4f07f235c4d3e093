/*
 * Keeps an on/off flag and mirrors it onto an optional checkmark's Enabled; clicks go through the
 * IsOn setter, which notifies listeners, while SetIsOnWithoutNotify changes the flag silently.
 */
namespace Idleworks.Engine.UI;

/// <summary>An on/off switch: a click flips it; <see cref="ValueChanged"/> hears every change with the new value.</summary>
public sealed class UiToggle : UiSelectable, IUiPointerClickHandler
{
    [Serialized] bool _isOn = true;
    [Serialized] UiGraphic? _checkmark;

    public UiEvent<bool> ValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            RefreshCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An equal value stops here, so a listener writing the same value back does not raise
            // the event again.
            if (_isOn == value) return;
            _isOn = value;
            RefreshCheckmark();
            // Comes last, so listeners already see the new state.
            ValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        RefreshCheckmark();
    }

    /// <summary>
    /// Values stored straight in the fields bypass the setters, so the checkmark is matched here.
    /// </summary>
    protected internal override void OnEnabled() => RefreshCheckmark();

    void IUiPointerClickHandler.OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable) IsOn = !_isOn;
    }

    void RefreshCheckmark()
    {
        if (Component.Exists(_checkmark)) _checkmark!.Enabled = _isOn;
    }
}
