/*
 * Runs a power-up that needs no target: OnStart goes straight to OnAction unless NoteOnline
 * returns true, and OnAction moves the ball through ActOn before the base class's step.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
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

    public override void OnStart()
    {
        if (!NoteOnline(null, default))
        {
            OnAction();
        }
    }

    public override void OnAction()
    {
        ActOn(FriendMatch.AimingSide, null, default);
        base.OnAction();
    }

    /// <summary>
    /// Ignores its arguments and returns true even with no ball, when nothing has moved.
    /// </summary>
    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        if (_softBall != null)
        {
            _softBall.Teleport();
        }

        return true;
    }
}
