using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can be moved (either side) and moves it to the centre point.</summary>
public sealed class MovePlayerCenterAction : BaseBusterAction
{
    private readonly GamePlayVariablesEditor _gamePlayVariables;
    private readonly SceneObject? _centerPoint;
    private readonly Camera? _camera;
    private bool _findePlayer;

    public MovePlayerCenterAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables, SceneObject? centerPoint)
        : base(busterAction)
    {
        _gamePlayVariables = gamePlayVariables;
        _centerPoint = centerPoint;
        _camera = Camera.Main;
    }

    public bool IsWaiting => _findePlayer;

    public override void OnStart() => _findePlayer = true;

    public override void OnUpdate()
    {
        if (!_findePlayer || !BusterTap.TryProbe(_busterAction, _camera, _gamePlayVariables.sphereRadius, Casts.DefaultMask, out var hit))
        {
            return;
        }

        if (hit.SceneObject.GetComponent<ITeleport>() is not { } piece)
        {
            return;
        }

        _findePlayer = false;
        piece.Teleport(_centerPoint != null ? _centerPoint.Transform : null);
        OnAction();
    }
}
