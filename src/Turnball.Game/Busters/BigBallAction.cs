/*
 * Offline, the press grows the ball and spends the power-up through OnAction; online it is only
 * noted, and ActNow later reaches ActOn directly.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
namespace Turnball.Game.Busters;

/// <summary>At once: the ball grows for this turn.</summary>
public sealed class BigBallAction : BaseBusterAction
{
    private readonly ChangeSizeBall? _changeSize;

    public BigBallAction(BusterActionManager busterAction, ChangeSizeBall? changeSize)
        : base(busterAction)
    {
        _changeSize = changeSize;
    }

    public override void OnStart()
    {
        // When this returns true, ActionComplete has already run, so OnAction here would report
        // the use twice.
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

    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        if (_changeSize != null)
        {
            _changeSize.SetBallBiggeest();
        }

        // Also true without a size changer, since no target can fail to fit.
        return true;
    }
}
