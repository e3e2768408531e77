using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// On the ball, for self-play's statistics: which side touches the ball first in each turn. It only
/// watches the ball's contacts and changes nothing.
/// </summary>
public sealed class BallRace : Component
{
    private Action? _onLaunched;
    private bool _open;

    /// <summary>The first touch of a turn: true when a bot made it, false for one of the player's footballers.</summary>
    public event Action<bool>? FirstTouch;

    protected override void OnEnabled()
    {
        _onLaunched ??= () => _open = true;
        GameManager.onLevelPlay += _onLaunched;
    }

    protected override void OnDisabled()
    {
        GameManager.onLevelPlay -= _onLaunched;
        _open = false;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!_open)
        {
            return;
        }

        var other = contact.SceneObject;
        var bot = other.GetComponent<Bot>() != null;
        if (!bot && other.GetComponent<FootBallPlayer>() == null)
        {
            return;
        }

        _open = false;
        FirstTouch?.Invoke(bot);
    }
}
