using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Autoplay;

/// <summary>How the self-player spends a held power-up: its button, then the tap on the pitch some of them wait for, where it does most.</summary>
public sealed class SelfPlayPowerUps
{
    private const int MaxTapsPerPowerUp = 5;

    private readonly SelfPlayPointer _pointer;
    private readonly SelfPlayPitch _pitch;
    private int _taps;

    public SelfPlayPowerUps(SelfPlayPointer pointer, SelfPlayPitch pitch)
    {
        _pointer = pointer;
        _pitch = pitch;
    }

    /// <summary>Spends a held power-up; true when it tapped something, with the seconds to wait after it.</summary>
    public bool Use(Popup_Game inGame, out float wait)
    {
        wait = 0f;
        var powerUps = _pitch.PowerUps;
        if (powerUps == null)
        {
            return false;
        }

        var running = powerUps.CurrentBusterAction;
        if (running != null)
        {
            if (_taps >= MaxTapsPerPowerUp || !TargetOf(running, out var target))
            {
                return false;
            }

            var cam = Camera.Main;
            if (cam == null)
            {
                return false;
            }

            var pixels = SelfPlayPointer.ScreenOf(cam, target);
            if (!_pointer.OnTouchArea(pixels))
            {
                _taps = MaxTapsPerPowerUp;
                return false;
            }

            _taps++;
            _pointer.QueueTap(pixels);
            wait = 0.1f;
            return true;
        }

        var button = inGame._busterButton;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable() || !_pointer.TapWidget(button.SceneObject))
        {
            return false;
        }

        _taps = 0;
        wait = 0.2f;
        return true;
    }

    /// <summary>Where a power-up that waits for a tap is best spent; false when it does not wait.</summary>
    private bool TargetOf(BaseBusterAction action, out Vector3 target)
    {
        target = default;
        var ball = _pitch.Ball!.Transform.Position;
        var mine = SelfPlayPitch.Nearest(_pitch.Level!.footBallerPlayer, ball);
        var bot = _pitch.NearestBot(ball);
        switch (action)
        {
            case BubbleGumAction { IsWaiting: true } when bot != null:
                // A sticky patch on the way from the nearest bot to the ball.
                var from = bot.Transform.Position;
                target = new Vector3(from.X + ((ball.X - from.X) * 0.45f), 0f, from.Z + ((ball.Z - from.Z) * 0.45f));
                return true;
            case StunPlayerAction { IsWaiting: true } when bot != null && bot.GetComponent<Body>() is { } b:
                target = b.WorldCenterOfMass;
                return true;
            case GhostAction { IsWaiting: true } when mine != null:
            case MovePlayerCenterAction { IsWaiting: true } when mine != null:
            case PowerPlayerAction { IsWaiting: true } when mine != null:
                target = mine.PosCenterMass;
                return true;
            default:
                return false;
        }
    }
}
