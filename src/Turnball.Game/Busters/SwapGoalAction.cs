/*
 * Calls SwapGoals on the goal gates as soon as the power-up starts, with no tap needed, unless
 * NoteOnline returns true, which leaves the gates untouched here.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>At once: for this turn a goal counts for the side that defends it.</summary>
public sealed class SwapGoalAction : BaseBusterAction
{
    private readonly List<GoalGates> _goalGates;

    public SwapGoalAction(BusterActionManager busterAction, List<GoalGates> goalGates)
        : base(busterAction)
    {
        // Keeps the caller's list itself, so later changes to it show up here; null becomes an
        // empty list.
        _goalGates = goalGates ?? new List<GoalGates>();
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
    /// Ignores all three arguments and returns true even when no gate was swapped.
    /// </summary>
    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        for (var i = 0; i < _goalGates.Count; i++)
        {
            if (_goalGates[i] != null)
            {
                _goalGates[i].SwapGoals();
            }
        }

        return true;
    }
}
