/*
 * Lays out the tuning panel's widgets once, then hands them to a TuningPanel component that runs
 * them. Build works down the card from title to status line, calling Slot for each row and
 * SmallButton for the tabs and page arrows. Positions are offsets from the middle of the parent, y
 * upwards, so the card's edges are at plus and minus half its size. Tab captions, row texts and
 * status start empty; no configuration value is read here. The finished panel is hidden before it
 * is returned.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Tuning;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// Builds the tuning panel F2 opens: a tall card over the match with a tab per configuration section,
/// twelve rows (a heading, or a value with its slider), page arrows, SAVE and RESET and a status line.
/// The rows are filled when it opens, so nothing about the configuration is read at start-up.
/// </summary>
public static class TuningPanelBuilder
{
    /// <summary>Above the HUD, popups and overlays; below the level-load cover.</summary>
    public const int SortOrder = 950;

    /// <summary>
    /// Also the length of the slot array given to the panel. The rows take 12 x 58 = 696 of the
    /// card's 950 units, so changing this or RowHeight means moving the footer or resizing the
    /// card.
    /// </summary>
    public const int Rows = 12;

    private const float RowHeight = 58f;
    /// <summary>
    /// Raises the two texts above the row's middle, while the slider sits 12 below it; the two
    /// offsets share out the 52-unit row between them.
    /// </summary>
    private const float LabelRise = 11f;
    private static readonly Vector2 CardSize = new(520f, 950f);

    /// <summary>
    /// Throws on a null world. Each call adds another canvas and panel, as nothing here looks for
    /// an existing one.
    /// </summary>
    public static TuningPanel Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var so = new SceneObject(world, "TuningPanel");
        so.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(UiStyle.ReferenceWidth, UiStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 1f;

        // The panel takes every press over the match, so a slide never aims a footballer.
        var panel = Stretched("Panel", so.Transform);
        panel.SceneObject.AddComponent<WidgetGroup>().BlocksPointer = true;
        Backdrop(panel.Transform, UiStyle.Backdrop.WithAlpha(0.35f));
        var card = Panel("Card", panel.Transform, Vector2.Zero, CardSize, UiStyle.Hud.WithAlpha(0.94f), 28f).Transform;
        var top = CardSize.Y * 0.5f;

        var title = Label("Title", card, "TUNING", new Vector2(-40f, top - 34f), new Vector2(300f, 48f), UiStyle.HeadingSize, Color.White);
        title.TakesPointer = false;
        var close = RoundButton("Button_Close", card, new Vector2((CardSize.X * 0.5f) - 40f, top - 34f), 48f, UiPictures.Cross, UiStyle.RedFace);

        var tabs = new Button[4];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Centres fall at -186, -62, 62 and 186: a step of 124 for a width of 116 leaves gaps
            // of 8. A fifth tab would be centred at 310, past the card's edge at 260.
            tabs[i] = SmallButton($"Tab{i}", card, "", new Vector2(-186f + (i * 124f), top - 88f), new Vector2(116f, 42f), UiStyle.BlueBase);
        }

        var slots = new TuningSlot[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // With the top at 475, row 0 is centred at 335 and row 11 at -303, just above the page
            // arrows at -347.
            slots[i] = Slot(card, i, top - 140f - (i * RowHeight));
        }

        var bottom = -CardSize.Y * 0.5f;
        var previous = SmallButton("Button_Previous", card, "<", new Vector2(-120f, bottom + 128f), new Vector2(70f, 42f), UiStyle.BlueFace);
        var next = SmallButton("Button_Next", card, ">", new Vector2(120f, bottom + 128f), new Vector2(70f, 42f), UiStyle.BlueFace);
        var page = Label("Page", card, "1 / 1", new Vector2(0f, bottom + 128f), new Vector2(140f, 40f), UiStyle.BodySize - 2f, Color.White);
        page.TakesPointer = false;

        var save = BigButton("Button_Save", card, "SAVE", new Vector2(-120f, bottom + 74f), new Vector2(200f, 58f), UiStyle.GreenFace, UiStyle.GreenBase);
        var reset = BigButton("Button_Reset", card, "RESET", new Vector2(120f, bottom + 74f), new Vector2(200f, 58f), UiStyle.RedFace, UiStyle.RedBase);
        var status = Label("Status", card, "", new Vector2(0f, bottom + 26f), new Vector2(CardSize.X - 40f, 32f), UiStyle.BodySize - 6f, UiStyle.GoldLight);
        status.TakesPointer = false;

        // Sits on the canvas object, not on the panel it shows and hides, so hiding the panel
        // leaves the component's own object active. The row, tab and value colours repeat those
        // the widgets are built with; change both together.
        var component = so.AddComponent(new TuningPanel
        {
            _panel = panel.SceneObject,
            _slots = slots,
            _tabs = tabs,
            _previous = previous,
            _next = next,
            _save = save.GetComponent<Button>(),
            _reset = reset.GetComponent<Button>(),
            _close = close,
            _page = page,
            _status = status,
            _headingColor = UiStyle.BlueBase.WithAlpha(0.9f),
            _rowColor = Color.White.WithAlpha(0.07f),
            _tabColor = UiStyle.BlueBase,
            _tabChosenColor = UiStyle.BlueFace,
            _valueColor = Color.White,
            _changedColor = UiStyle.Gold,
        });
        panel.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>A row: the name on the left, the value on the right, the slider across under them.</summary>
    private static TuningSlot Slot(Transform card, int index, float y)
    {
        // The row is 6 shorter than the step between rows, which leaves a thin gap.
        var size = new Vector2(CardSize.X - 36f, RowHeight - 6f);
        var background = Panel($"Row{index}", card, new Vector2(0f, y), size, Color.White.WithAlpha(0.07f), 12f, shadow: false);
        background.TakesPointer = false;
        var row = background.Transform;
        var label = Label("Label", row, "", new Vector2(-size.X * 0.25f, LabelRise), new Vector2((size.X * 0.5f) - 16f, 26f), UiStyle.BodySize - 5f, Color.White, Engine.UI.TextAlignment.MiddleLeft);
        label.TakesPointer = false;
        var value = Label("Value", row, "", new Vector2(size.X * 0.25f, LabelRise), new Vector2((size.X * 0.5f) - 16f, 26f), UiStyle.BodySize - 5f, Color.White, Engine.UI.TextAlignment.MiddleRight);
        value.TakesPointer = false;

        // A tall hit area around a thin track, so a press lands on it easily.
        var sliderRect = Rect("Slider", row, new Vector2(0f, -12f), new Vector2(size.X - 24f, 26f));
        // Invisible, but this is the image that takes the press for the slider; track, fill and
        // handle all opt out.
        sliderRect.SceneObject.AddComponent(new Image { Color = Color.Clear });
        var track = Rect("Track", sliderRect.Transform, Vector2.Zero, new Vector2(size.X - 24f, 8f));
        track.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.25f), CornerRadius = 4f, TakesPointer = false });
        var fillArea = Rect("Fill Area", sliderRect.Transform, Vector2.Zero, new Vector2(size.X - 24f, 8f));
        var fill = Stretched("Fill", fillArea.Transform);
        fill.SceneObject.AddComponent(new Image { Color = UiStyle.GoldLight, CornerRadius = 4f, TakesPointer = false });
        var handleArea = Stretched("Handle Slide Area", sliderRect.Transform);
        // Narrows the handle's travel by its own width, from 460 to 440, so at either end the
        // handle's edge stops level with the track's.
        handleArea.SizeDelta = new Vector2(-20f, 0f);
        var handle = Rect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(20f, 20f));
        handle.SceneObject.AddComponent(new Image { Color = Color.White, CornerRadius = 10f, TakesPointer = false });
        var slider = sliderRect.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle });

        return new TuningSlot(background.SceneObject, background, label, value, slider);
    }

    /// <summary>A flat button with a label, for tabs and page arrows.</summary>
    private static Button SmallButton(string name, Transform parent, string label, Vector2 position, Vector2 size, Color face)
    {
        var image = Panel(name, parent, position, size, face, 14f, shadow: false);
        var button = image.SceneObject.AddComponent(new Button { TargetGraphic = image, DisabledColor = new Color(1f, 1f, 1f, 0.35f) });
        var text = Label("Label", image.Transform, label, Vector2.Zero, size - new Vector2(12f, 6f), UiStyle.BodySize - 4f, Color.White);
        // Lets a press on the caption reach the button's own image beneath.
        text.TakesPointer = false;
        return button;
    }
}
