using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Services.Haptics;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Focus;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.Input;

/// <summary>
/// The gamepad's mapping, fed as scripted pad states through the same input stack the window's pads write
/// into (these machines have no pad): every button does what its key or a click does.
/// </summary>
[Collection("World")]
public sealed class PadBindingsTests : IDisposable
{
    private readonly GameScreens _game;
    private readonly Motors _motors = new();

    public PadBindingsTests()
    {
        _game = new GameScreens(level: 3);
        _game.Host.World.SetService<IPadRumble>(_motors);
        _game.Host.QueueInput(i => i.Pad(0).SetConnected(true, "Test pad"));
        _game.Host.FlushInput();
    }

    public void Dispose() => _game.Dispose();

    private FootBallerForce Aim => _game.Find<FootBallerForce>();

    private Popup_Settings Settings => _game.Find<Popup_Settings>();

    private float Power => Aim._powerSlider!.slider!.Value;

    private void Press(PadButton button, int pad = 0)
    {
        _game.Host.QueueInput(i => i.Pad(pad).SetButton(button, true));
        _game.Host.QueueInput(i => i.Pad(pad).SetButton(button, false));
        _game.Host.FlushInput();
    }

    private void Lean(PadAxis axis, float value, int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            _game.Host.QueueInput(i => i.Pad(0).SetAxis(axis, value));
        }

        _game.Host.FlushInput();
    }

    private void Start()
    {
        Press(PadButton.South);
        Assert.True(_game.Host.RunUntil(() => _game.InGame.IsShown && !_game.Start.IsShown, 120), "A did not start the match");
        _game.Host.StepSeconds(0.5f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The shot's direction as the player sees it: on screen, from the footballer.</summary>
    private static Vector2 OnScreen(IAimable footballer, Vector3 shot)
    {
        var cam = Camera.Main!;
        var at = footballer.Transform.Position;
        var a = cam.WorldToScreenPoint(at);
        var b = cam.WorldToScreenPoint(at + Vector3.Normalize(new Vector3(shot.X, 0f, shot.Z)));
        return Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
    }

    [Theory]
    [InlineData(0f, 1f)] // pulled down: the shot goes up the screen
    [InlineData(1f, 0f)] // pulled right: the shot goes left
    [InlineData(-0.7071f, -0.7071f)] // up and left: down and right
    public void TheLeftStickIsADragFromTheFootballerAndLettingItSpringBackKeepsTheShot(float x, float y)
    {
        Start();
        Lean(PadAxis.LeftX, x);
        Lean(PadAxis.LeftY, y, frames: 3);
        var footballer = Aim.PickedPlayer;
        Assert.NotNull(footballer);

        // Springing back through smaller leans to the middle leaves the full shot as it was.
        Lean(PadAxis.LeftX, x * 0.5f);
        Lean(PadAxis.LeftY, y * 0.5f);
        Lean(PadAxis.LeftX, 0f);
        Lean(PadAxis.LeftY, 0f, frames: 2);
        var shot = footballer!.AimedShot;
        Assert.NotEqual(Vector3.Zero, shot);
        Assert.Equal(FootBallerForce.MaxStrength, Flat(shot).Length(), 1);

        // The pad reports y down; on screen the shot points away from the pull.
        var pull = Vector2.Normalize(new Vector2(x, -y));
        var dir = OnScreen(footballer, shot);
        Assert.True(Vector2.Dot(dir, -pull) > 0.99f, $"the shot points {dir} on screen, the pull was {pull}");
    }

    [Fact]
    public void AHalfLeanIsAHalfShotTheTriggersAndRightStickFineTuneItAndUnpluggingKeepsIt()
    {
        Start();
        var dz = UiConfig.Input.PadStickDeadZone;
        Lean(PadAxis.LeftY, dz + ((1f - dz) * 0.5f), frames: 2);
        Lean(PadAxis.LeftY, 0f);
        var footballer = Aim.PickedPlayer!;
        Assert.Equal(FootBallerForce.MaxStrength * 0.5f, Flat(footballer.AimedShot).Length(), 1);

        // The right trigger held for a second adds about as many power steps as the configuration says.
        var before = Power;
        Lean(PadAxis.RightTrigger, 1f);
        _game.Host.StepSeconds(0.5f);
        Lean(PadAxis.RightTrigger, 0f);
        var steps = (Power - before) / FootBallerForce.PowerStep;
        Assert.InRange(steps, (UiConfig.Input.PadPowerStepsPerSecond * 0.5f) - 2f, (UiConfig.Input.PadPowerStepsPerSecond * 0.5f) + 2f);

        var shotBefore = footballer.AimedShot;
        Lean(PadAxis.RightX, 1f);
        _game.Host.StepSeconds(0.25f);
        Lean(PadAxis.RightX, 0f);
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(shotBefore), Vector3.Normalize(footballer.AimedShot)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, UiConfig.Input.PadTurnDegreesPerSecond * 0.15f, UiConfig.Input.PadTurnDegreesPerSecond * 0.35f);

        // Pulled out mid-aim, with the stick still leant: the aim stays as the stick left it.
        Lean(PadAxis.LeftX, 1f, frames: 2);
        var kept = footballer.AimedShot;
        _game.Host.QueueInput(i => i.Pad(0).SetConnected(false));
        _game.Host.Step(5);
        Assert.Equal(kept, footballer.AimedShot);

        // Plugged in again, it works at once.
        _game.Host.QueueInput(i => i.Pad(0).SetConnected(true));
        _game.Host.FlushInput();
        Press(PadButton.RightShoulder);
        Assert.NotSame(footballer, Aim.PickedPlayer);
    }

    [Fact]
    public void TheButtonsDoWhatTheirKeysDo()
    {
        // The D-pad moves the focus on the start popup.
        Press(PadButton.DPadDown);
        Assert.NotNull(_game.Find<FocusRing>().Focused);
        _game.Find<FocusRing>().Clear();

        // Start opens the settings over the start popup, B backs out of them.
        Press(PadButton.Start);
        Assert.True(_game.Host.RunUntil(() => Settings.IsShown && !Settings.IsClosing, 60), "Start did not open the settings");
        _game.Host.StepSeconds(0.6f);
        Press(PadButton.East);
        Assert.True(_game.Host.RunUntil(() => !Settings.IsShown, 60), "B did not close the settings");

        Start();

        // The shoulders walk the team, as Tab and Shift+Tab do.
        Press(PadButton.RightShoulder);
        var first = Aim.PickedPlayer;
        Press(PadButton.RightShoulder);
        var second = Aim.PickedPlayer;
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Press(PadButton.LeftShoulder);
        Assert.Same(first, Aim.PickedPlayer);

        // A is PLAY TURN; held while the turn runs, it hurries it.
        var launched = false;
        GameManager.onLevelBeforePlay += () => launched = true;
        Press(PadButton.South);
        Assert.True(launched, "A did not press PLAY TURN");
        var ff = _game.Find<TurnFastForward>();
        Assert.True(_game.Host.RunUntil(() => ff.CanHurry, 200));
        _game.Host.QueueInput(i => i.Pad(0).SetButton(PadButton.South, true));
        _game.Host.Step(2);
        Assert.True(ff.IsHurried);
        _game.Host.QueueInput(i => i.Pad(0).SetButton(PadButton.South, false));
        _game.Host.Step(2);
        Assert.False(ff.IsHurried);
    }

    [Fact]
    public void TheLaunchAndAGoalRumbleThePadOnlyWithVibrationOn()
    {
        Start();
        Press(PadButton.South);
        Assert.True(_game.Host.RunUntil(() => _motors.Shakes.Count > 0, 120), "the launch did not rumble the pad");
        var launch = _motors.Shakes[^1];
        GameManager.onGoal!(GoalGateType.Player);
        var goal = _motors.Shakes[^1];
        Assert.Equal(UiConfig.Input.PadRumbleLight, launch.Low, 3);
        Assert.Equal(UiConfig.Input.PadRumbleHeavy, goal.Low, 3);

        StorageManager.Instance.IsVibrationOn = false;
        var count = _motors.Shakes.Count;
        GameManager.onGoal!(GoalGateType.Bot);
        Assert.Equal(count, _motors.Shakes.Count);
    }

    /// <summary>The pad's motors as the window lends them: each request written down.</summary>
    private sealed class Motors : IPadRumble
    {
        public List<(int Pad, float Low, float High, float Seconds)> Shakes { get; } = new();

        public void Rumble(int pad, float low, float high, float seconds) => Shakes.Add((pad, low, high, seconds));
    }
}
