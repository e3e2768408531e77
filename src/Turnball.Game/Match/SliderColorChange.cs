/*
 * Tints a slider's fill by blending two colours according to how full the slider is. While enabled
 * it listens to the slider and recolours on each change event. Setting a value here only writes to
 * the slider, so the colour follows through that event.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>The power slider: its fill goes from the start colour to the end colour as the value grows.</summary>
public sealed class SliderColorChange : Component
{
    public Slider? _slider;
    public Image? _slider1Fill;
    public Color _colorStart = Color.FromHex("#3FC46A");
    public Color _colorEnd = Color.FromHex("#E8483B");
    private Action<float>? _onChanged;

    public Slider? slider
    {
        get => _slider;
        set => _slider = value;
    }

    protected override void SetRefs()
    {
        _slider = GetComponent<Slider>();
        _slider1Fill = Transform.FindDeepChild<Image>("Fill");
    }

    protected override void OnEnabled()
    {
        // The delegate is kept in a field so that disabling removes the same one that was added.
        _onChanged ??= OnValueChanged;
        _slider?.OnValueChanged.AddListener(_onChanged);
        // The value may have changed while nothing was listening.
        Recolour();
    }

    protected override void OnDisabled()
    {
        if (_onChanged != null)
        {
            _slider?.OnValueChanged.RemoveListener(_onChanged);
        }
    }

    public void SetValue(float value)
    {
        if (_slider != null)
        {
            _slider.Value = value;
        }
    }

    private void OnValueChanged(float value)
    {
        _ = value;
        Recolour();
    }

    private void Recolour()
    {
        if (_slider == null || _slider1Fill == null)
        {
            return;
        }

        var max = _slider.MaxValue;
        // The share is measured from zero, not from the slider's minimum: 3 of 4 gives 0.75, and a
        // maximum of 0 gives the start colour instead of a division by zero.
        var t = max != 0f ? Math.Clamp(_slider.Value / max, 0f, 1f) : 0f;
        _slider1Fill.Color = new Color(
            _colorStart.R + ((_colorEnd.R - _colorStart.R) * t),
            _colorStart.G + ((_colorEnd.G - _colorStart.G) * t),
            _colorStart.B + ((_colorEnd.B - _colorStart.B) * t),
            _colorStart.A + ((_colorEnd.A - _colorStart.A) * t));
    }
}
