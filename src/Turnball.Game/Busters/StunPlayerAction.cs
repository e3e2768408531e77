using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>
/// Waits for a tap on a piece of the other side that can be stunned and keeps it still this turn: the
/// bots against the bots; against a friend, the other player's pieces.
/// </summary>
public sealed class StunPlayerAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
    : TapPieceAction<IStun>(busterAction, gamePlayVariables)
{
    protected override bool Accepts(SceneObject piece, GoalGateType user) => SideOf(piece) is { } side && side != user;

    protected override void Apply(IStun piece) => piece.SetStuned();
}
