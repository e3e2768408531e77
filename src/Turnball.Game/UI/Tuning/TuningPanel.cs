using System.Globalization;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Core.Tuning;
using Turnball.Game.Input;

namespace Turnball.Game.UI.Tuning;

/// <summary>
/// The live tuning panel (F2): every value of the configuration, a section at a time and a page of rows
/// at a time, each on a slider. A change is made on the live configuration, which every reader reads
/// at each use, so the next shot already plays with it. SAVE writes the values that differ from the
/// shipped ones to the data folder's tuning.json; RESET puts the shipped values back and drops the file.
/// </summary>
public sealed class TuningPanel : Component
{
    public Key _key = Key.F2;

    /// <summary>The panel itself, shown and hidden.</summary>
    public SceneObject? _panel;

    public TuningSlot[] _slots = Array.Empty<TuningSlot>();

    /// <summary>One per section, left to right; those past the last section are hidden.</summary>
    public Button[] _tabs = Array.Empty<Button>();

    public Button? _previous;
    public Button? _next;
    public Button? _save;
    public Button? _reset;
    public Button? _close;
    public Text? _page;
    public Text? _status;

    public Color _headingColor = Color.White;
    public Color _rowColor = Color.White;
    public Color _tabColor = Color.White;
    public Color _tabChosenColor = Color.White;
    public Color _valueColor = Color.White;
    public Color _changedColor = Color.White;

    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly List<object> _rows = new();
    private TuningCatalog? _catalog;
    private int _section;
    private int _pageIndex;

    // A slider's range is changed while a slot is filled; its notices then are not the player's.
    private bool _filling;

    public bool IsOpen => _panel is not null && _panel.ActiveSelf;

    /// <summary>The panel while it is open (it lies over every screen, so the screen keys leave those below alone).</summary>
    public static TuningPanel? Shown { get; private set; }

    /// <summary>The values listed, once the panel was first opened.</summary>
    public TuningCatalog? Catalog => _catalog;

    private static GameConfig? Config => GameConfig.Instance;

    static TuningPanel()
    {
        StaticState.Register(static () => Shown = null);
    }

    protected override void OnCreated()
    {
        // Its line in the settings' key list; the key itself is read here.
        if (!KeyBindings.IsInstanceNull)
        {
            KeyBindings.Instance.Bind(Key.None, "F2", "Tuning panel", null);
        }

        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = i;
            _slots[i].Slider.OnValueChanged.AddListener(v => OnSlide(slot, v));
        }

        for (var i = 0; i < _tabs.Length; i++)
        {
            var tab = i;
            _tabs[i].OnClick.AddListener(() => ShowSection(tab));
        }

        _previous?.OnClick.AddListener(() => ShowPage(_pageIndex - 1));
        _next?.OnClick.AddListener(() => ShowPage(_pageIndex + 1));
        _save?.OnClick.AddListener(Save);
        _reset?.OnClick.AddListener(Reset);
        _close?.OnClick.AddListener(Close);
    }

    protected override void OnUpdate()
    {
        if (World.Input.IsKeyPressed(_key))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
    }

    public void Open()
    {
        if (_panel is null || Config is null)
        {
            return;
        }

        if (_catalog is null)
        {
            // Opens on the gameplay values, the ones most tuned.
            _catalog = TuningCatalog.Build();
            _section = Math.Max(0, IndexOf(_catalog.Sections, nameof(GameConfig.GamePlay)));
        }

        _panel.SetActive(true);
        Shown = this;
        SetStatus("");
        ShowSection(Math.Min(_section, _catalog.Sections.Count - 1));
    }

    public void Close()
    {
        _panel?.SetActive(false);
        if (Shown == this)
        {
            Shown = null;
        }
    }

    protected override void OnDisabled()
    {
        if (Shown == this)
        {
            Shown = null;
        }
    }

    /// <summary>The members a SAVE considers: those the tuning file set and those changed here.</summary>
    private HashSet<string> Tuned()
    {
        var members = new HashSet<string>(_changed, StringComparer.Ordinal);
        if (Config is { } config)
        {
            members.UnionWith(config.Tuned);
        }

        return members;
    }

    private void ShowSection(int index)
    {
        if (_catalog is null || index < 0 || index >= _catalog.Sections.Count)
        {
            return;
        }

        _section = index;
        var name = _catalog.Sections[index];
        for (var i = 0; i < _tabs.Length; i++)
        {
            var tab = _tabs[i];
            tab.SceneObject.SetActive(i < _catalog.Sections.Count);
            if (i < _catalog.Sections.Count)
            {
                tab.SceneObject.GetComponentInChildren<Text>()!.Value = _catalog.Sections[i].ToUpperInvariant();
                if (tab.TargetGraphic is Image image)
                {
                    image.Color = i == index ? _tabChosenColor : _tabColor;
                }
            }
        }

        // Headings as rows of their own, each where its group begins.
        _rows.Clear();
        string? heading = null;
        var first = true;
        foreach (var value in _catalog.Values)
        {
            if (value.Section != name)
            {
                continue;
            }

            if (first || value.Heading != heading)
            {
                heading = value.Heading;
                _rows.Add(heading ?? name);
                first = false;
            }

            _rows.Add(value);
        }

        ShowPage(0);
    }

    private int Pages => Math.Max(1, (_rows.Count + _slots.Length - 1) / Math.Max(1, _slots.Length));

    private void ShowPage(int page)
    {
        _pageIndex = Math.Clamp(page, 0, Pages - 1);
        for (var i = 0; i < _slots.Length; i++)
        {
            var at = (_pageIndex * _slots.Length) + i;
            Fill(_slots[i], at < _rows.Count ? _rows[at] : null);
        }

        if (_page is not null)
        {
            _page.Value = $"{(_pageIndex + 1).ToString(CultureInfo.InvariantCulture)} / {Pages.ToString(CultureInfo.InvariantCulture)}";
        }

        if (_previous is not null)
        {
            _previous.Interactable = _pageIndex > 0;
        }

        if (_next is not null)
        {
            _next.Interactable = _pageIndex < Pages - 1;
        }
    }

    /// <summary>The value shown in a slot, or null when it shows a heading or nothing.</summary>
    public TuningValue? ValueIn(int slot)
    {
        var at = (_pageIndex * _slots.Length) + slot;
        return at >= 0 && at < _rows.Count ? _rows[at] as TuningValue : null;
    }

    /// <summary>Turns to the page and section that show <paramref name="value"/> and returns its slot.</summary>
    public int Show(TuningValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_catalog is null)
        {
            return -1;
        }

        ShowSection(Math.Max(0, IndexOf(_catalog.Sections, value.Section)));
        var at = _rows.IndexOf(value);
        ShowPage(at / _slots.Length);
        return at % _slots.Length;
    }

    private void Fill(TuningSlot slot, object? row)
    {
        slot.Root.SetActive(row is not null);
        var label = slot.Label.GetComponent<WidgetRect>();
        if (row is string heading)
        {
            slot.Background.Color = _headingColor;
            slot.Label.Value = heading;

            // A heading has the row to itself.
            if (label is not null)
            {
                label.AnchoredPosition = new Vector2(0f, 0f);
                label.SizeDelta = new Vector2(slot.LabelSize.X * 2f, slot.LabelSize.Y);
            }
            slot.Value.Value = "";
            slot.Slider.SceneObject.SetActive(false);
        }
        else if (row is TuningValue value && Config is { } config)
        {
            slot.Background.Color = _rowColor;
            slot.Label.Value = value.Label;
            if (label is not null)
            {
                label.AnchoredPosition = new Vector2(slot.LabelPosition.X, value.IsEditable ? slot.LabelPosition.Y : 0f);
                label.SizeDelta = slot.LabelSize;
            }
            var slider = slot.Slider;
            slider.SceneObject.SetActive(value.IsEditable);
            _filling = true;
            slider.WholeNumbers = value.Kind != TuningKind.Number;
            slider.MinValue = value.Min;
            slider.MaxValue = value.Max;
            slider.SetValueWithoutNotify(value.Get(config));
            _filling = false;
            ShowValue(slot, value, config);
        }
    }

    private void ShowValue(TuningSlot slot, TuningValue value, GameConfig config)
    {
        var now = value.Get(config);
        var shipped = _catalog is null ? now : value.Get(_catalog.Shipped);
        var differs = !now.Equals(shipped);
        if (slot.Value.GetComponent<WidgetRect>() is { } rect)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = value.IsEditable ? slot.LabelPosition.Y : 0f };
        }

        slot.Value.Value = differs ? $"{value.Text(now)}  (shipped {value.Text(shipped)})" : value.Text(now);
        slot.Value.Color = differs ? _changedColor : _valueColor;
    }

    private void OnSlide(int slotIndex, float v)
    {
        var slot = _slots[slotIndex];
        if (_filling || ValueIn(slotIndex) is not { } value || Config is not { } config)
        {
            return;
        }

        value.Set(config, v);
        _changed.Add(value.Member);

        // On its notch, and kept beside the value it is paired with.
        slot.Slider.SetValueWithoutNotify(value.Get(config));
        ShowValue(slot, value, config);
    }

    private void Save()
    {
        if (_catalog is null || Config is not { } config)
        {
            return;
        }

        if (TuningFile.InDataFolder is not { } path)
        {
            SetStatus("No data folder: nothing saved.");
            return;
        }

        try
        {
            var count = TuningFile.Save(config, _catalog.Shipped, _catalog, Tuned(), path);
            SetStatus(count == 0
                ? "All values as shipped: no tuning.json."
                : count == 1 ? "1 value saved to tuning.json." : $"{count.ToString(CultureInfo.InvariantCulture)} values saved to tuning.json.");
            Log.Info($"Tuning: {count} changed values saved to {path}.");
        }
        catch (IOException ex)
        {
            SetStatus("tuning.json could not be written: see the log.");
            Log.Warning($"Tuning: {path} could not be written ({ex.Message}); the values stay changed for this run only.");
        }
    }

    private void Reset()
    {
        if (_catalog is null || Config is not { } config)
        {
            return;
        }

        var members = Tuned();
        foreach (var value in _catalog.Values)
        {
            if (members.Contains(value.Member))
            {
                value.CopyFrom(_catalog.Shipped, config);
            }
        }

        _changed.Clear();
        config.Tuned.Clear();
        var dropped = false;
        if (TuningFile.InDataFolder is { } path)
        {
            try
            {
                dropped = TuningFile.Reset(path);
            }
            catch (IOException ex)
            {
                Log.Warning($"Tuning: {path} could not be removed ({ex.Message}); it is read again at the next start.");
            }
        }

        SetStatus(dropped ? "Shipped values back; tuning.json removed." : "Shipped values back.");
        ShowPage(_pageIndex);
    }

    private void SetStatus(string text)
    {
        if (_status is not null)
        {
            _status.Value = text;
        }
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return i;
            }
        }

        return -1;
    }
}
