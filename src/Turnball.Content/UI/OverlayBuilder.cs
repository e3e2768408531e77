using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Input.Joystick;
using Turnball.Game.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Content.UI;

/// <summary>
/// The overlays above the game screens that never take a touch: the on-screen joystick (shown only
/// when the configuration switches it on) and the frame-rate readout that F3 shows and hides.
/// </summary>
public static class OverlayBuilder
{
    /// <summary>Above the HUD and popups, below the level-load cover.</summary>
    public const int SortOrder = 900;

    public static readonly Color FpsGood = Color.FromHex("#43C65B");
    public static readonly Color FpsFair = Color.FromHex("#FFC93C");
    public static readonly Color FpsPoor = Color.FromHex("#F0604D");

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var so = new SceneObject(world, "Overlays");
        so.AddComponent<Canvas>().SortOrder = SortOrder;
        so.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        so.AddComponent<TabletScaler>();

        BuildJoystick(so.Transform);
        var fps = BuildFpsDisplay(so.Transform);
        BuildSoundNote(so.Transform);
        so.AddComponent(new FpsToggle { _display = fps });
        so.AddComponent(new SavingBanner { _banner = BuildSavingBanner(so.Transform) });
    }

    /// <summary>Built where it goes on a tall screen (the banner moves itself on a wide one); hidden until saving fails.</summary>
    private static SceneObject BuildSavingBanner(Transform canvas)
    {
        var size = new Vector2(860f, 56f);
        var pill = UiWidgets.Panel("SavingBanner", canvas, new Vector2(18f + (size.X * 0.5f), 180f), size, UiStyle.Hud, 26f, shadow: false, anchor: Vector2.Zero);
        pill.TakesPointer = false;
        var label = UiWidgets.Label("Text", pill.Transform, SavingBanner.Text, Vector2.Zero, size - new Vector2(36f, 10f), 34f, FpsFair);
        label.TakesPointer = false;
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    private static void BuildJoystick(Transform canvas)
    {
        var joystick = UiWidgets.Stretched("Joystick", canvas);

        // The outline's anchored position is the thumb's pixel position on the canvas: anchor it bottom left.
        var outline = UiWidgets.Rect("Outline", joystick.Transform, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        outline.SceneObject.AddComponent(new Image { Picture = Ring(), Color = Color.White.WithAlpha(0.55f), TakesPointer = false });
        var handle = UiWidgets.Rect("Handle", outline.Transform, Vector2.Zero, new Vector2(25, 25));
        handle.SceneObject.AddComponent(new Image { Picture = Picture.SoftDisc(64, 0.8f), Color = Color.White.WithAlpha(0.85f), TakesPointer = false });
        outline.SceneObject.SetActive(false);

        joystick.SceneObject.AddComponent<JoystickUI>();
    }

    /// <summary>"Sound off" / "Sound on" after M: a dark pill at the top middle, under the HUD's buttons.</summary>
    private static void BuildSoundNote(Transform canvas)
    {
        var holder = UiWidgets.Stretched("SoundNote", canvas);
        var rect = UiWidgets.Rect("Pill", holder.Transform, new Vector2(0, -300), new Vector2(360, 90), new Vector2(0.5f, 1f));
        var pill = rect.SceneObject;
        pill.AddComponent(new Image { Color = UiStyle.Hud, CornerRadius = 45, TakesPointer = false });
        var label = UiWidgets.Label("Text", rect.Transform, "Sound off", Vector2.Zero, new Vector2(330, 80), 46, Color.White);
        label.TakesPointer = false;
        label.AutoShrink = true;
        pill.SetActive(false);
        holder.SceneObject.AddComponent(new SoundNote { _pill = pill, _text = label });
    }

    private static SceneObject BuildFpsDisplay(Transform canvas)
    {
        // Top left, under the level badge, clear of the HUD buttons.
        var rect = UiWidgets.Rect("FpsDisplay", canvas, new Vector2(85, -215), new Vector2(130, 72), new Vector2(0f, 1f));
        var so = rect.SceneObject;
        so.AddComponent(new Image { Color = UiStyle.Hud, CornerRadius = 18, TakesPointer = false });
        var label = UiWidgets.Label("Value", rect.Transform, "00", Vector2.Zero, new Vector2(130, 72), 48, FpsGood);
        label.TakesPointer = false;
        so.AddComponent<FpsCounter>();
        so.AddComponent(new FpsDisplay
        {
            _fpsColors = new[] { new FPSColor(FpsGood, 50), new FPSColor(FpsFair, 30), new FPSColor(FpsPoor, 0) },
        });
        so.SetActive(false);
        return so;
    }

    /// <summary>A soft white ring for the joystick base.</summary>
    private static Picture Ring()
    {
        var p = new Picture(128, 128) { Name = "JoystickRing" };
        p.Paint((u, v) =>
        {
            var dx = (u - 0.5f) * 2f;
            var dy = (v - 0.5f) * 2f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var a = Math.Clamp(1f - (MathF.Abs(d - 0.92f) / 0.07f), 0f, 1f);
            return new Color(1f, 1f, 1f, a);
        });
        return p;
    }
}
