using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Tuning;

/// <summary>One row of the tuning panel: a heading, or a value's name, its value and its slider.</summary>
public sealed class TuningSlot
{
    public TuningSlot(SceneObject root, Image background, Text label, Text value, Slider slider)
    {
        Root = root;
        Background = background;
        Label = label;
        Value = value;
        Slider = slider;
        if (label.GetComponent<WidgetRect>() is { } rect)
        {
            LabelPosition = rect.AnchoredPosition;
            LabelSize = rect.SizeDelta;
        }
    }

    /// <summary>Where a value's name stands as built (above the slider); a heading is centred on the row.</summary>
    public Vector2 LabelPosition { get; }

    public Vector2 LabelSize { get; }

    public SceneObject Root { get; }

    public Image Background { get; }

    public Text Label { get; }

    public Text Value { get; }

    public Slider Slider { get; }
}
