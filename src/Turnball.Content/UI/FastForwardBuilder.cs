using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// The FAST-FORWARD button of the in-game screen: where the start-turn button sits, which is hidden
/// while a turn runs, so it never covers the pitch. Blue while the turn plays at normal speed, yellow
/// while it is hurried.
/// </summary>
public static class FastForwardBuilder
{
    private static Picture? s_icon;

    /// <summary>Two arrow heads pointing right, white.</summary>
    public static Picture Icon => s_icon ??= MakeIcon();

    public static TurnFastForward Build(Transform group, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(group);
        var holder = new SceneObject(group.SceneObject.World, "FastForward", group);
        holder.AddComponent<WidgetRect>().Stretch();

        var ui = BigButton("ButtonFastForward", holder.Transform, "FAST-FORWARD", position, new Vector2(360f, 96f), UiStyle.BlueFace, UiStyle.BlueBase, Icon);
        var rect = ui.GetComponent<WidgetRect>()!;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        var face = ui.SceneObject.Transform.Find("BackgroundButton")!.SceneObject.GetComponent<Image>();
        var button = ui.GetComponent<Button>();
        ui.SceneObject.SetActive(false);

        return holder.AddComponent(new TurnFastForward
        {
            _button = button,
            _face = face,
            _faceNormal = UiStyle.BlueFace,
            _faceHurried = UiStyle.YellowFace,
            _base = ui.GetComponent<Image>(),
            _baseNormal = UiStyle.BlueBase,
            _baseHurried = UiStyle.YellowBase,
        });
    }

    private static Picture MakeIcon()
    {
        var p = new Picture(96, 96) { Name = "FastForward" };
        p.Paint((u, v) =>
        {
            var x = (u * 2f) - 1f;
            var y = (v * 2f) - 1f;
            var d = MathF.Min(Head(x + 0.42f, y), Head(x - 0.38f, y));
            return Color.White.WithAlpha(UiPictures.Fill(d));
        });
        return p;
    }

    /// <summary>A rounded triangle pointing right, centred on the origin.</summary>
    private static float Head(float x, float y)
    {
        var edges = MathF.Min(
            UiPictures.Segment(x, y, -0.3f, -0.55f, 0.42f, 0f),
            MathF.Min(UiPictures.Segment(x, y, 0.42f, 0f, -0.3f, 0.55f), UiPictures.Segment(x, y, -0.3f, 0.55f, -0.3f, -0.55f)));

        // Inside the triangle the distance counts as negative.
        var inside = x >= -0.3f && x <= 0.42f && MathF.Abs(y) <= 0.55f * (0.42f - x) / 0.72f;
        return (inside ? -edges : edges) - 0.08f;
    }
}
