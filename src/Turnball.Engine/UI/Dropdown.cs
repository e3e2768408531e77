using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/>. A tap opens the option list above every
/// other widget; a tap on an option picks it and closes the list, a tap anywhere else just closes it.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    private int _value;
    private SceneObject? _list;

    public List<string> Options { get; private set; } = new();

    public Text? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new index when the chosen option changes.</summary>
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Height of one option in canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Font size of the options; 0 uses the caption's.</summary>
    public float ItemFontSize { get; set; }

    public Color ListColor { get; set; } = Color.White;

    public Color ItemColor { get; set; } = Color.White;

    public Color SelectedItemColor { get; set; } = Color.FromHex("#DCE7FF");

    public Color ItemTextColor { get; set; } = Color.FromHex("#2A2F3A");

    public float ListCornerRadius { get; set; } = 16f;

    /// <summary>The index of the chosen option; setting it clamps, refreshes the caption and notifies on a change.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>True while the option list is open.</summary>
    public bool IsExpanded => _list is not null;

    /// <summary>The option list while it is open (for tests and tools).</summary>
    public SceneObject? List => _list;

    public bool IsInteractable() => Interactable && WidgetGroup.InteractableAt(SceneObject);

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the option list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (_list is not null || !IsActiveAndEnabled || Options.Count == 0)
        {
            return;
        }

        var own = GetComponent<WidgetRect>() ?? SceneObject.AddComponent<WidgetRect>();
        var canvas = own.Canvas;
        var area = own.Rect;
        var itemHeight = ItemHeight > 0f ? ItemHeight : area.Height;
        var fontSize = ItemFontSize > 0f ? ItemFontSize : CaptionText?.FontSize ?? (itemHeight * 0.5f);

        var root = new SceneObject(World, "Dropdown List");
        var listCanvas = root.AddComponent<Canvas>();
        listCanvas.SortOrder = (canvas?.SortOrder ?? 0) + 30000;
        var ownScaler = canvas?.GetComponent<CanvasScaler>();
        if (ownScaler is not null)
        {
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = ownScaler.ReferenceResolution;
            scaler.MatchWidthOrHeight = ownScaler.MatchWidthOrHeight;
            scaler.Expand = ownScaler.Expand;
        }

        var blocker = new SceneObject(World, "Blocker", root.Transform);
        blocker.AddComponent<WidgetRect>().Stretch();
        blocker.AddComponent(new Image { Color = Color.Clear });
        blocker.AddComponent(new Button()).OnClick.AddListener(Hide);

        var panel = new SceneObject(World, "List", root.Transform);
        var panelRect = panel.AddComponent<WidgetRect>();
        var padding = itemHeight * 0.1f;
        var height = (Options.Count * itemHeight) + (2f * padding);
        var below = area.Y - height >= 0f;
        panelRect.AnchorMin = Vector2.Zero;
        panelRect.AnchorMax = Vector2.Zero;
        panelRect.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        panelRect.SizeDelta = new Vector2(area.Width, height);
        panelRect.AnchoredPosition = below ? new Vector2(area.X, area.Y) : new Vector2(area.X, area.YMax);
        panel.AddComponent(new Image { Color = ListColor, CornerRadius = ListCornerRadius, Shadow = true });

        for (var i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject(World, "Item " + i, panel.Transform);
            var itemRect = item.AddComponent<WidgetRect>();
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = new Vector2(1f, 1f);
            itemRect.Pivot = new Vector2(0.5f, 1f);
            itemRect.SizeDelta = new Vector2(-2f * padding, itemHeight);
            itemRect.AnchoredPosition = new Vector2(0f, -padding - (i * itemHeight));
            item.AddComponent(new Image { Color = i == _value ? SelectedItemColor : ItemColor, CornerRadius = ListCornerRadius * 0.5f });
            var index = i;
            item.AddComponent<Button>().OnClick.AddListener(() => Pick(index));

            var label = new SceneObject(World, "Text", item.Transform);
            label.AddComponent<WidgetRect>().Stretch();
            label.AddComponent(new Text { Value = Options[i], FontSize = fontSize, Color = ItemTextColor });
        }

        _list = root;
    }

    /// <summary>Closes the option list if it is open.</summary>
    public void Hide()
    {
        if (_list is null)
        {
            return;
        }

        var list = _list;
        _list = null;
        list.SetActive(false);
        SceneObject.Destroy(list);
    }

    protected internal override void OnEnabled() => RefreshShownValue();

    protected internal override void OnDisabled() => Hide();

    protected internal override void OnClonedFrom(Component source)
    {
        OnValueChanged = new UiEvent<int>();
        Options = new List<string>(((Dropdown)source).Options);
        _list = null;
    }

    private void Pick(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
