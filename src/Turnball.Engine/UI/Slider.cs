using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> on the left to <see cref="MaxValue"/> on the right.
/// Press on the track to jump there, or on the handle to drag it; the fill rect grows from the left.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private bool _dragging;
    private float _grabOffset;

    public float MinValue
    {
        get => _minValue;
        set
        {
            if (_minValue == value)
            {
                return;
            }

            _minValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value)
            {
                return;
            }

            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value)
            {
                return;
            }

            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Setting it clamps (and rounds for whole numbers) and raises <see cref="OnValueChanged"/> on a change.</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            var range = _maxValue - _minValue;
            return range == 0f ? 0f : Math.Clamp((Value - _minValue) / range, 0f, 1f);
        }

        set => Value = _minValue + ((_maxValue - _minValue) * value);
    }

    public bool Interactable { get; set; } = true;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public WidgetRect? FillRect { get; set; }

    /// <summary>Placed at the value along its parent (the area it slides in).</summary>
    public WidgetRect? HandleRect { get; set; }

    /// <summary>True while the pointer holds the slider.</summary>
    public bool IsDragging => _dragging;

    public bool IsInteractable() => Interactable && WidgetGroup.InteractableAt(SceneObject);

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _dragging = true;
        _grabOffset = 0f;

        // Grabbing the handle keeps it under the finger instead of jumping its centre there.
        if (HandleRect is not null && HandleRect.SceneObject.ActiveInHierarchy)
        {
            var handle = HandleRect.ScreenRect;
            if (handle.Contains(eventData.Position))
            {
                _grabOffset = eventData.Position.X - handle.Center.X;
                return;
            }
        }

        MoveTo(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging && IsInteractable())
        {
            MoveTo(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => _dragging = false;

    /// <summary>Places the fill and the handle at the current value.</summary>
    public void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    protected internal override void OnDisabled() => _dragging = false;

    protected internal override void OnClonedFrom(Component source)
    {
        OnValueChanged = new UiEvent<float>();
        _dragging = false;
    }

    private void MoveTo(Vector2 pixels)
    {
        var track = TrackRect();
        if (track.Width <= 0f)
        {
            return;
        }

        NormalizedValue = Math.Clamp((pixels.X - _grabOffset - track.X) / track.Width, 0f, 1f);
    }

    /// <summary>The area the value maps onto: where the handle slides, else where the fill grows, else the slider.</summary>
    private UiRect TrackRect()
    {
        var area = HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent;
        var rect = area?.SceneObject.GetComponent<WidgetRect>();
        return (rect ?? GetComponent<WidgetRect>())?.ScreenRect ?? default;
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
