using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can be moved (either side) and moves it to the centre point.</summary>
public sealed class MovePlayerCenterAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables, SceneObject? centerPoint)
    : TapPieceAction<ITeleport>(busterAction, gamePlayVariables)
{
    protected override void Apply(ITeleport piece) => piece.Teleport(centerPoint != null ? centerPoint.Transform : null);
}
