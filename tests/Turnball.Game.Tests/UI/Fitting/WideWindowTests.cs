/*
 * Turns the window of a running game between portrait and landscape and checks that camera, HUD,
 * aim and popups follow. GameScreens starts the game in the tall shape; rectangles are read there
 * first and serve as the baseline for what is read after Resize, which lets one frame pass so that
 * the new layout can take hold. Screen rectangles are in pixels with Y growing upward, and pitch
 * points go through the main camera, so they have to be projected again after a turn.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Fitting;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI.Fitting;

/// <summary>Turning the window between tall and wide in the middle of a match.</summary>
[Collection("World")]
public sealed class WideWindowTests : IDisposable
{
    private static readonly string[] Hud = ["ScoreTable", "ButtonTapToStart", "PowerSlider", "BusterButton", "InfoHolder", "MessagePanel"];

    /// <summary>Every popup's card: the level popups, the power-up list, the continue offer, the settings and its question.</summary>
    private static readonly string[] Cards = ["Popup_LevelStart/Panel", "Popup_LevelWin/Panel", "Popup_LevelFailed/Panel", "Popup_BonusInfo/Panel", "Popup_LevelFailedWithContinue/Panel", "Popup_Settings/Panel", "Popup_Settings/Box"];

    /// <summary>
    /// Level 1 is stored as the saved level, since the turning test expects a tutorial to be
    /// showing.
    /// </summary>
    private readonly GameScreens _game = new(() => Prefs.SetInt("LevelSaving", 1));

    public void Dispose() => _game.Dispose();

    private Turnball.Game.UI.Tutorial.Tutorial Tutorial => _game.Find<Turnball.Game.UI.Tutorial.Tutorial>();

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private UiRect RectOf(string name) => _game.Host.World.FindByName(name)!.GetComponent<WidgetRect>()!.ScreenRect;

    /// <summary>
    /// One frame is the whole allowance: camera, HUD and popups must have adapted by the time the
    /// assertions run.
    /// </summary>
    private void Resize(int width, int height)
    {
        _game.Host.World.Screen.Resize(width, height);
        _game.Host.Step(1);
    }

    /// <summary>Press on the footballer, pull back to a point of the pitch, hold, let go.</summary>
    private void Pull(FootBallPlayer footballer, Vector3 to)
    {
        // Raised 0.7 above the pitch so that the press lands on the body and not at the feet.
        var from = ScreenOf(footballer.Transform.Position + new Vector3(0f, 0.7f, 0f));
        var host = _game.Host;
        host.QueuePress(from);
        // Ten equal parts of the way, from 0.1 up to 1, make it a drag rather than a jump.
        for (var f = 1; f <= 10; f++)
        {
            host.QueueMove(Vector2.Lerp(from, ScreenOf(to), f / 10f));
        }

        // The hold keeps the pointer still before the release; FlushInput then plays the whole
        // queue.
        host.QueueIdle(3);
        host.QueueRelease(ScreenOf(to));
        host.FlushInput();
        host.Step(2);
    }

    [Fact]
    public void TurningTheWindowSwitchesTheFramingAtOnceAndKeepsTheMatch()
    {
        _game.StartMatch();
        _game.Host.StepSeconds(0.3f);
        var fit = _game.Find<PitchCameraFit>();
        var layout = _game.Find<HudLayout>();
        var camera = Camera.Main!.Transform;
        // Kept to show later that returning to portrait restores the exact eye position, with no
        // drift.
        var tallEye = camera.Position;
        var tall = new UiRect[Hud.Length];
        for (var i = 0; i < Hud.Length; i++)
        {
            tall[i] = RectOf(Hud[i]);
        }

        // The tutorial's hand is drawn again from the footballer as the view turns under it.
        Assert.True(Tutorial.IsShowing);
        Resize(1280, 720);
        Assert.Equal(PitchCameraFit.WideYaw, fit.Yaw);
        Assert.Equal(HudShape.WideOneRow, layout.Shape);
        var step = Tutorial._pointsTutor[LevelManager.Instance.CurrentLevel!.NumbTutor];
        var start = ScreenOf(step.startPoint!.Transform.Position);
        var end = ScreenOf(step.pointsPath![^1].Transform.Position);
        // A tenth of the path's length is allowed, as the hand moves along the path.
        Assert.True(Vector2.Distance(start, Tutorial._hand!.ScreenPosition) < Vector2.Distance(start, end) * 0.1f, $"hand at {Tutorial._hand.ScreenPosition}, path {start} to {end}");
        Assert.True(end.X < start.X, "the hand pulls toward the player's goal, on the left");

        // Score table up in the top row; the start-turn button in the row under the pitch, in the middle.
        var score = RectOf("ScoreTable");
        var startTurn = RectOf("ButtonTapToStart");
        // In a 1280 by 720 window the middle is at 640, and a top edge above 700 leaves less than
        // 20 pixels over the table.
        Assert.True(score.YMax > 700f && MathF.Abs(score.Center.X - 640f) < 1f, $"score table at {score}");
        Assert.True(startTurn.YMax < 100f && MathF.Abs(startTurn.Center.X - 640f) < 1f, $"start-turn button at {startTurn}");
        Assert.True(RectOf("PowerSlider").X > startTurn.XMax && RectOf("InfoHolder").XMax < startTurn.X, "slider right, tip card left of the start-turn button");

        // Aimed across the screen, then turned back and forth: the stored shot, the line and the slider stay.
        var footballer = LevelManager.Instance.CurrentLevel.footBallerPlayer[0];
        var aim = _game.Find<FootBallerForce>();
        // The pull goes back along Z, so the shot must head the opposite way, its sideways part
        // under a twentieth of the forward one.
        Pull(footballer, footballer.Transform.Position - new Vector3(0f, 0f, 2.5f));
        Assert.False(Tutorial.IsShowing);
        var shot = footballer.ForceVector;
        Assert.True(shot.Z > 0f && MathF.Abs(shot.X) < shot.Z * 0.05f, $"shot {shot}");
        var slider = aim._powerSlider!;
        var power = slider.slider!.Value;
        var line = footballer.drawPath!.FirstLine!.GetPosition(1);

        Resize(540, 960);
        Assert.Equal(0f, fit.Yaw);
        Assert.Equal(HudShape.Portrait, layout.Shape);
        Assert.Equal(tallEye, camera.Position);
        for (var i = 0; i < Hud.Length; i++)
        {
            Assert.Equal(tall[i], RectOf(Hud[i]));
        }

        // Passes through a second wide size and ends at 1280 by 720, the size at which the shot
        // was aimed, so the stored values are compared like for like.
        Resize(1920, 1080);
        Resize(1280, 720);
        Assert.Equal(shot, footballer.ForceVector);
        Assert.Equal(power, slider.slider.Value);
        Assert.True(slider.SceneObject.ActiveSelf);
        Assert.Same(footballer, aim.PickedPlayer);
        Assert.Equal(line, footballer.drawPath.FirstLine.GetPosition(1));
        Assert.True(_game.InGame.IsShown);
        Assert.Equal("0 - 0", _game.Host.World.FindByName("Score")!.GetComponent<Turnball.Engine.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void PopupsKeepThePhoneShapeCentredInAWideWindowWithTheirTextReadable(int width, int height)
    {
        // Measured before the resize, on the 960 pixel high window that the scale below divides
        // by.
        var phone = new UiRect[Cards.Length];
        for (var i = 0; i < Cards.Length; i++)
        {
            phone[i] = CardRect(Cards[i]);
        }

        Resize(width, height);
        // At 720 high the scale is 0.75, at 1080 it is 1.125; a card 400 pixels wide would have to
        // become 300 or 450.
        var scale = height / 960f;
        for (var i = 0; i < Cards.Length; i++)
        {
            // Scaled whole by the window's height: the same shape, the same place on the phone's column, centred.
            var card = CardRect(Cards[i]);
            Assert.True(MathF.Abs(card.Width - (phone[i].Width * scale)) < 1f && MathF.Abs(card.Height - (phone[i].Height * scale)) < 1f, $"{Cards[i]}: {card} for {phone[i]} on a phone");
            Assert.True(MathF.Abs(card.Center.X - (width * 0.5f)) < 1f && MathF.Abs(card.Center.Y - (phone[i].Center.Y * scale)) < 1f, $"{Cards[i]} at {card}");
            Assert.True(card.Y >= 0f && card.YMax <= height, $"{Cards[i]} runs off the window: {card}");
        }

        // Readable: no popup text set smaller than 12 pixels (the screenshots show what shrinks to fit).
        foreach (var popup in _game.Host.World.FindAllComponents<PopupBase>(includeInactive: true))
        {
            foreach (var text in popup.SceneObject.GetComponentsInChildren<Turnball.Engine.UI.Text>(includeInactive: true))
            {
                // Font size times canvas scale gives pixels on screen: size 24 at scale 0.5 is 12
                // and just passes.
                var pixels = text.FontSize * text.GetComponent<WidgetRect>()!.Canvas!.ScaleFactor;
                Assert.True(pixels >= 12f, $"{popup.SceneObject.Name}/{text.SceneObject.Name} \"{text.Value}\" at {pixels} px");
            }
        }
    }

    private UiRect CardRect(string path)
    {
        // Splits popup from child, because Panel occurs under several popups and the name alone
        // would be ambiguous. A path without a slash throws.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var popup = _game.Host.World.FindByName(path[..slash])!;
        return popup.FindDeepChild(path[(slash + 1)..])!.GetComponent<WidgetRect>()!.ScreenRect;
    }
}
