using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can be stunned (the bots) and keeps it still this turn.</summary>
public sealed class StunPlayerAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
    : TapPieceAction<IStun>(busterAction, gamePlayVariables)
{
    protected override void Apply(IStun piece) => piece.SetStuned();
}
