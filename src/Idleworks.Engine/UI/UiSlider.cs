/*
 * Turns pointer presses and drags into a number and shows that number by moving the anchors of two
 * optional rectangles. A pointer position becomes a fraction of the track, then a value, which Set
 * limits, stores and displays before raising the event. Changes to the limits or to whole-number
 * mode pass the current value through Set again, so they can change it and notify too. Direction
 * and rectangle changes only redraw.
 */
using System.Numerics;

namespace Idleworks.Engine.UI;

public enum UiSliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle that grows from one end
/// and a handle at the value. Pressing or dragging along the track (the fill's parent, else the handle's parent, else the
/// slider itself) sets the value while interactable; <see cref="ValueChanged"/> hears every change.
/// </summary>
public sealed class UiSlider : UiSelectable, IUiPointerDownHandler, IUiDragHandler
{
    [Serialized] float _minValue;
    [Serialized] float _maxValue = 1f;
    [Serialized] bool _wholeNumbers;
    [Serialized] float _value;
    [Serialized] UiSliderDirection _direction;
    [Serialized] UiRect? _fillRect;
    [Serialized] UiRect? _handleRect;

    public UiEvent<float> ValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            // The limits apply one at a time: with value 0 in 0..1, setting this to 5 first moves
            // the value to 1, the nearest end of the span between 1 and 5.
            _minValue = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    public UiSliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public UiRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public UiRect? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = _maxValue - _minValue;
            // A nearly empty range reads 0 instead of dividing by zero. Swapped limits still work,
            // as both differences change sign: min 10, max 0 and value 3 give -7 / -10 = 0.7.
            return MathF.Abs(span) < 1e-12f ? 0f : Math.Clamp((_value - _minValue) / span, 0f, 1f);
        }
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    void Set(float value, bool notify)
    {
        // NaN would pass through the clamp and compare unequal to everything, so it is replaced
        // first.
        if (float.IsNaN(value)) value = _minValue;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are ordered
        // here.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        // Raised last, so a listener reading the slider finds the new value and anchors in place.
        if (changed && notify) ValueChanged.Invoke(value);
    }

    bool Vertical => _direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;
    bool Reversed => _direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    protected internal override void OnEnabled() => UpdateVisuals();

    /// <summary>
    /// Writes only the anchors along the sliding axis. At 0.25 the fill spans 0..0.25, or 0.75..1
    /// when reversed.
    /// </summary>
    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (Component.Exists(_fillRect))
        {
            var min = _fillRect!.AnchorMin;
            var max = _fillRect.AnchorMax;
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            // SetAnchors reconciles the rectangle twice, so it is skipped when nothing moved.
            if (min != _fillRect.AnchorMin || max != _fillRect.AnchorMax) _fillRect.SetAnchors(min, max);
        }
        if (Component.Exists(_handleRect))
        {
            var min = _handleRect!.AnchorMin;
            var max = _handleRect.AnchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            if (min != _handleRect.AnchorMin || max != _handleRect.AnchorMax) _handleRect.SetAnchors(min, max);
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>
    /// The parent is measured, not the fill, because the fill's own size follows the value.
    /// </summary>
    UiRect Track =>
        (Component.Exists(_fillRect) ? _fillRect!.ParentRect : null) ??
        (Component.Exists(_handleRect) ? _handleRect!.ParentRect : null) ??
        Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        var r = track.Rect;
        var local = track.ScreenToLocal(screen);
        float t = Vertical
            ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f)
            : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        // Keeps a drag beyond either end at that end. On a 200 wide track with a centred pivot,
        // local x 50 gives (50 + 100) / 200 = 0.75, or 0.25 when reversed.
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    void IUiPointerDownHandler.OnPointerDown(UiPointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    void IUiDragHandler.OnDrag(UiPointerEvent e)
    {
        // Tested on every move, so a slider made non-interactable during a drag stops following
        // the pointer.
        if (IsInteractable) SetFromPointer(e.Position);
    }
}
