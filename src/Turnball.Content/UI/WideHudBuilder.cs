using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Fitting;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.UI;

/// <summary>
/// Where the HUD goes in a window wider than tall, where the pitch lies across the screen and the
/// height is what it lacks. The score table moves up into the top row between the level title and the
/// wallet. Under the pitch, when the window is wide enough, one row: the tip card (or the tap hint, or
/// the tutorial's message) on the left, the start-turn button in the middle (the fast-forward button in
/// its place during a turn), the power-up button and the power slider on the right. A narrower wide
/// window keeps the phone's stack at the bottom.
/// </summary>
public static class WideHudBuilder
{
    private const float Edge = 14f;
    internal const float Gap = 16f;

    /// <summary>Canvas units from the bottom of the screen to the middle of the one row.</summary>
    internal const float RowMiddle = 64f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static HudLayout Build(SceneObject mainCanvas, SceneObject? tutorial)
    {
        ArgumentNullException.ThrowIfNull(mainCanvas);
        var layout = mainCanvas.AddComponent(new HudLayout
        {
            Scaler = mainCanvas.GetComponent<CanvasScaler>(),
            PortraitTop = UiBuilder.ScoreTableBottom + 4f,
            PortraitBottom = UiBuilder.SliderTop + 4f,
            WideBottom = UiBuilder.SliderTop + 4f,
        });

        var score = Find(mainCanvas, "ScoreTable");
        var scoreTop = HudPose.At(Top, new Vector2(0f, -(Edge + (score.SizeDelta.Y * 0.5f))), score.SizeDelta);
        layout.Place(score, scoreTop, scoreTop);
        layout.WideTop = layout.OneRowTop = Edge + score.SizeDelta.Y + 4f;

        // Against a friend, whose aim step it is: beside the score table in the top row.
        var turn = Find(mainCanvas, "TurnPill");
        var turnTop = HudPose.At(Top, new Vector2(-((score.SizeDelta.X * 0.5f) + Gap + (turn.SizeDelta.X * 0.5f)), -(Edge + (score.SizeDelta.Y * 0.5f))), turn.SizeDelta);
        layout.Place(turn, turnTop, turnTop);

        // The row, from the middle outwards; the start-turn button's height sets it.
        var start = Find(mainCanvas, "ButtonTapToStart");
        var half = start.SizeDelta.X * 0.5f;
        PlaceInRow(layout, start, 0f);
        PlaceInRow(layout, Find(mainCanvas, "ButtonFastForward"), 0f);
        PlaceInRow(layout, Find(mainCanvas, "ButtonDone"), 0f);

        var buster = Find(mainCanvas, "BusterButton");
        var busterX = half + Gap + (buster.SizeDelta.X * 0.5f);
        PlaceInRow(layout, buster, busterX);

        // The slider's caption hangs off its left end.
        var slider = Find(mainCanvas, "PowerSlider");
        var caption = Find(mainCanvas, "PowerLabel");
        var captionReach = -caption.AnchoredPosition.X + (caption.SizeDelta.X * 0.5f) - (slider.SizeDelta.X * 0.5f);
        var sliderX = busterX + (buster.SizeDelta.X * 0.5f) + Gap + captionReach + (slider.SizeDelta.X * 0.5f);
        PlaceInRow(layout, slider, sliderX);
        var right = sliderX + (slider.SizeDelta.X * 0.5f);

        var left = 0f;
        foreach (var card in new[] { Find(mainCanvas, "InfoHolder"), Find(mainCanvas, "TapHint") })
        {
            var x = -(half + Gap + (card.SizeDelta.X * 0.5f));
            PlaceInRow(layout, card, x);
            left = MathF.Max(left, -x + (card.SizeDelta.X * 0.5f));
        }

        if (tutorial?.FindDeepChild<WidgetRect>("MessagePanel") is { } message)
        {
            var x = -(half + Gap + (message.SizeDelta.X * 0.5f));
            PlaceInRow(layout, message, x);
            left = MathF.Max(left, -x + (message.SizeDelta.X * 0.5f));
        }

        // The row needs its wider side twice over, since the start-turn button stays in the middle.
        layout.OneRowWidth = 2f * (MathF.Max(left, right) + Gap);
        layout.OneRowBottom = RowMiddle + (start.SizeDelta.Y * 0.5f) + 4f;
        return layout;
    }

    private static void PlaceInRow(HudLayout layout, WidgetRect rect, float x) =>
        layout.Place(rect, HudPose.Of(rect), HudPose.At(Bottom, new Vector2(x, RowMiddle), rect.SizeDelta));

    private static WidgetRect Find(SceneObject root, string name) =>
        root.FindDeepChild<WidgetRect>(name) ?? throw new InvalidOperationException($"The HUD has no \"{name}\" to place for wide windows.");
}
