using Turnball.Game.Bots;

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

    public override void OnStart() => OnAction();

    public override void OnAction()
    {
        if (_botsAI != null)
        {
            _botsAI.ShowBotsActions();
        }

        base.OnAction();
    }
}
