using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can turn ghost and turns it for this turn.</summary>
public sealed class GhostAction : BaseBusterAction
{
    private readonly GamePlayVariablesEditor _gamePlayVariables;
    private readonly Camera? _camera;
    private bool _findePlayer;

    public GhostAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
        : base(busterAction)
    {
        _gamePlayVariables = gamePlayVariables;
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

        if (hit.SceneObject.GetComponent<IGhost>() is not { } ghost)
        {
            return;
        }

        _findePlayer = false;
        ghost.SetGhost();
        OnAction();
    }
}
