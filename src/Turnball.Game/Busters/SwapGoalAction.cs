using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>At once: for this turn a goal counts for the side that defends it.</summary>
public sealed class SwapGoalAction : BaseBusterAction
{
    private readonly List<GoalGates> _goalGates;

    public SwapGoalAction(BusterActionManager busterAction, List<GoalGates> goalGates)
        : base(busterAction)
    {
        _goalGates = goalGates ?? new List<GoalGates>();
    }

    public override void OnStart() => OnAction();

    public override void OnAction()
    {
        for (var i = 0; i < _goalGates.Count; i++)
        {
            if (_goalGates[i] != null)
            {
                _goalGates[i].SwapGoals();
            }
        }

        base.OnAction();
    }
}
