using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>At once: the ball jumps back to where it started the match.</summary>
public sealed class MoveBallCenterAction : BaseBusterAction
{
    private readonly SoftBall? _softBall;

    public MoveBallCenterAction(BusterActionManager busterAction, SoftBall? softBall)
        : base(busterAction)
    {
        _softBall = softBall;
    }

    public override void OnStart() => OnAction();

    public override void OnAction()
    {
        if (_softBall != null)
        {
            _softBall.Teleport();
        }

        base.OnAction();
    }
}
