using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on a piece that can be stunned (the bots) and keeps it still this turn.</summary>
public sealed class StunPlayerAction : BaseBusterAction
{
    private readonly Camera? _camera;
    private readonly GamePlayVariablesEditor _gamePlayVariables;
    private bool _findePlayer;

    public StunPlayerAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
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

        if (hit.SceneObject.GetComponent<IStun>() is not { } stun)
        {
            return;
        }

        _findePlayer = false;
        stun.SetStuned();
        OnAction();
    }
}
