using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Replay;
using Turnball.Game.UI.Fitting;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// The replays: the recorder and player of the match, the small REPLAY button of the in-game screen, and
/// the overlay a replay puts over everything (bands over the HUD, the "REPLAY" mark, a hint, SKIP).
/// </summary>
public static class ReplayBuilder
{
    /// <summary>Above the HUD and popups, below the joystick and frame-rate overlays and the level-load cover.</summary>
    public const int SortOrder = 800;

    /// <summary>The bands' heights in canvas units: over the HUD's top band (title, score) and its bottom one (buttons, slider).</summary>
    public const float TopBand = 190f;

    public const float BottomBand = 262f;

    private static readonly Color Band = Color.FromHex("#0F1C2B").WithAlpha(0.95f);
    private static readonly Color MarkRed = Color.FromHex("#F0413A");

    /// <summary>The power-up's tip card: opened beside the start-turn button, it would lie under the button's caption.</summary>
    private const string TipCard = "InfoHolder";

    /// <summary>What shares the left of the one row with the button.</summary>
    private static readonly string[] s_rowSharers = [TipCard, "TapHint", "MessagePanel"];

    private static Picture? s_icon;

    /// <summary>The replay arrow, white, for the button.</summary>
    public static Picture Icon => s_icon ??= MakeIcon();

    /// <summary>The player of the match and the overlay; call after the match and the screens are built.</summary>
    public static MatchReplay Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var replay = new SceneObject(world, "MatchReplay").AddComponent(new MatchReplay
        {
            _replayButton = world.FindFirstComponent<ReplayButton>(includeInactive: true)?._button,
        });
        if (world.FindFirstComponent<ReplayButton>(includeInactive: true) is { } holder
            && world.FindByName(TipCard, includeInactive: true) is { } card)
        {
            holder._yieldAlways.Add(card);
        }

        PlaceButtonForWideWindows(world);
        BuildOverlay(world);
        return replay;
    }

    /// <summary>
    /// In the one row under a wide pitch the button goes left of the start-turn button, where the tip
    /// card, the tap hint and the tutorial's message also go: while one of them shows it keeps out of the way.
    /// </summary>
    private static void PlaceButtonForWideWindows(World world)
    {
        var layout = world.FindFirstComponent<HudLayout>(includeInactive: true);
        var holder = world.FindFirstComponent<ReplayButton>(includeInactive: true);
        var rect = holder?._button?.GetComponent<WidgetRect>();
        var start = world.FindByName("ButtonTapToStart", includeInactive: true)?.GetComponent<WidgetRect>();
        if (layout == null || holder == null || rect == null || start == null)
        {
            return;
        }

        var x = -((start.SizeDelta.X * 0.5f) + WideHudBuilder.Gap + (rect.SizeDelta.X * 0.5f));
        layout.Place(rect, HudPose.Of(rect), HudPose.At(new Vector2(0.5f, 0f), new Vector2(x, WideHudBuilder.RowMiddle), rect.SizeDelta));
        holder._layout = layout;
        foreach (var name in s_rowSharers)
        {
            if (world.FindByName(name, includeInactive: true) is { } so)
            {
                holder._yieldTo.Add(so);
            }
        }
    }

    /// <summary>The REPLAY button, a round one beside the start-turn button, in the in-game screen's group.</summary>
    public static ReplayButton BuildButton(Transform group, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(group);
        var holder = Stretched("Replay", group);
        var button = RoundButton("ButtonReplay", holder.Transform, position, 88f, Icon, UiStyle.BlueFace, new Vector2(0.5f, 0f));
        var caption = Label("Caption", button.Transform, "REPLAY", new Vector2(0f, -60f), new Vector2(120f, 30f), UiStyle.BodySize - 4f, Color.White);
        caption.Outline = true;
        caption.OutlineColor = UiStyle.BlueBase;
        caption.TakesPointer = false;
        button.SceneObject.SetActive(false);
        return holder.SceneObject.AddComponent(new ReplayButton { _button = button, _caption = caption.SceneObject });
    }

    private static void BuildOverlay(World world)
    {
        var canvas = new SceneObject(world, "ReplayCanvas");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(UiStyle.ReferenceWidth, UiStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 1f;
        scaler.Expand = true;

        var content = Stretched("Replay", canvas.Transform);
        var group = content.SceneObject.AddComponent<WidgetGroup>();

        // Under everything else here: a tap anywhere that is not SKIP.
        var catcher = Stretched("Catcher", content.Transform);
        catcher.SceneObject.AddComponent(new Image { Color = Color.Clear });
        var catcherButton = catcher.SceneObject.AddComponent<Button>();

        var top = BandRect("TopBand", content.Transform, top: true);
        var mark = Rect("Mark", top.Transform, new Vector2(0f, -62f), new Vector2(250f, 64f), new Vector2(0.5f, 1f));
        mark.SceneObject.AddComponent(new Image { Color = Color.FromHex("#16283A"), CornerRadius = 32f, TakesPointer = false });
        var dot = Panel("Dot", mark.Transform, new Vector2(-88f, 0f), new Vector2(26f, 26f), MarkRed, 13f, shadow: false);
        dot.TakesPointer = false;
        var word = Label("Text", mark.Transform, "REPLAY", new Vector2(16f, 0f), new Vector2(170f, 52f), UiStyle.HeadingSize, Color.White);
        word.TakesPointer = false;
        var slow = Panel("SlowMotion", top.Transform, new Vector2(0f, -132f), new Vector2(210f, 40f), UiStyle.YellowFace, 20f, shadow: false, anchor: new Vector2(0.5f, 1f));
        slow.TakesPointer = false;
        var slowText = Label("Text", slow.Transform, "SLOW MOTION", Vector2.Zero, new Vector2(200f, 34f), UiStyle.BodySize - 2f, UiStyle.Ink);
        slowText.TakesPointer = false;
        slow.SceneObject.SetActive(false);

        var bottom = BandRect("BottomBand", content.Transform, top: false);
        var hint = Label("Hint", bottom.Transform, ReplayOverlay.TurnHint, new Vector2(0f, 190f), new Vector2(460f, 44f), UiStyle.BodySize + 2f, Color.White, anchor: new Vector2(0.5f, 0f));
        hint.TakesPointer = false;
        var skip = BigButton("ButtonSkip", bottom.Transform, "SKIP", new Vector2(0f, 100f), new Vector2(220f, 84f), UiStyle.BlueFace, UiStyle.BlueBase);
        var skipRect = skip.GetComponent<WidgetRect>()!;
        skipRect.AnchorMin = new Vector2(0.5f, 0f);
        skipRect.AnchorMax = new Vector2(0.5f, 0f);

        content.SceneObject.SetActive(false);
        canvas.AddComponent(new ReplayOverlay
        {
            _hud = world.FindFirstComponent<HudLayout>(includeInactive: true),
            _topBand = top,
            _bottomBand = bottom,
            _content = content.SceneObject,
            _group = group,
            _catcher = catcherButton,
            _skip = skip.GetComponent<Button>(),
            _hint = hint,
            _slowMark = slow.SceneObject,
            _dot = dot,
        });
    }

    /// <summary>A dark band across the whole width at the top or the bottom of the screen.</summary>
    private static WidgetRect BandRect(string name, Transform parent, bool top)
    {
        var rect = Stretched(name, parent);
        var edge = top ? 1f : 0f;
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = new Vector2(0f, top ? TopBand : BottomBand);
        rect.AnchoredPosition = Vector2.Zero;

        // The bands only darken: taps go through them to the catch below.
        rect.SceneObject.AddComponent(new Image { Color = Band, TakesPointer = false });
        return rect;
    }

    private static Picture MakeIcon()
    {
        var p = new Picture(96, 96) { Name = "Replay" };
        p.Paint((u, v) => Color.White.WithAlpha(UiPictures.Fill(SettingsPictures.ReplayArrow((u * 2f) - 1f, (v * 2f) - 1f))));
        return p;
    }
}
