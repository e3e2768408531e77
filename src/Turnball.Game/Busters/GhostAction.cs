using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can turn ghost and turns it for this turn.</summary>
public sealed class GhostAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
    : TapPieceAction<IGhost>(busterAction, gamePlayVariables)
{
    protected override void Apply(IGhost piece) => piece.SetGhost();
}
