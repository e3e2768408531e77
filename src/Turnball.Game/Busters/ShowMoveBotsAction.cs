/*
 * Runs a power-up without a target, where OnStart leads to OnAction only if NoteOnline returns
 * false, and ActOn holds the effect itself, apart from the base class's step.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>At once: the bots' planned shots are drawn before the turn starts.</summary>
public sealed class ShowMoveBotsAction : BaseBusterAction
{
    private readonly BotsAI? _botsAI;

    public ShowMoveBotsAction(BusterActionManager busterAction, BotsAI? botsAI)
        : base(busterAction)
    {
        _botsAI = botsAI;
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
        // The drawing comes before base.OnAction, and ActOn's result can be dropped because it is
        // true even without a BotsAI.
        ActOn(FriendMatch.AimingSide, null, default);
        base.OnAction();
    }

    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        if (_botsAI != null)
        {
            _botsAI.ShowBotsActions();
        }

        return true;
    }
}
