/*
 * Does its whole effect inside OnStart, so the inherited empty OnUpdate and Cancel suffice.
 */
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

    public override void OnStart() => OnAction();

    public override void OnAction()
    {
        if (_changeSize != null)
        {
            _changeSize.SetBallBiggeest();
        }

        // Reached even when _changeSize is null, so the manager still gets its ActionComplete
        // call.
        base.OnAction();
    }
}
