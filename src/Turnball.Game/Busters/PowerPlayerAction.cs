using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on one of the user's own pieces (the player's footballers) and doubles its shot for this turn.</summary>
public sealed class PowerPlayerAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
    : TapPieceAction<PowerPlayer>(busterAction, gamePlayVariables)
{
    // Only the user's own pieces are probed, so nothing in front of them gets in the way.
    protected override int ProbeMask => AimTargets.MaskFor(UserSide);

    protected override bool Accepts(SceneObject piece, GoalGateType user) => SideOf(piece) == user;

    protected override void Apply(PowerPlayer piece) => piece.SetPowerPlayer();
}
