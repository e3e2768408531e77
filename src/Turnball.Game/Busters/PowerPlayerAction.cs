using Turnball.Engine.Rendering;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on one of the player's footballers and doubles its shot for this turn.</summary>
public sealed class PowerPlayerAction : BaseBusterAction
{
    private readonly GamePlayVariablesEditor _gamePlayVariables;
    private readonly Camera? _camera;
    private bool _findePlayer;

    public PowerPlayerAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
        : base(busterAction)
    {
        _gamePlayVariables = gamePlayVariables;
        _camera = Camera.Main;
    }

    public bool IsWaiting => _findePlayer;

    public override void OnStart() => _findePlayer = true;

    public override void OnUpdate()
    {
        // Only the player's footballers are probed, so nothing in front of them gets in the way.
        if (!_findePlayer || !BusterTap.TryProbe(_busterAction, _camera, _gamePlayVariables.sphereRadius, _gamePlayVariables.targetLayer, out var hit))
        {
            return;
        }

        if (hit.SceneObject.GetComponent<PowerPlayer>() is not { } power)
        {
            return;
        }

        _findePlayer = false;
        power.SetPowerPlayer();
        OnAction();
    }
}
