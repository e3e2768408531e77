using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>Waits for a tap on bare pitch and puts a sticky patch there.</summary>
public sealed class BubbleGumAction : BaseBusterAction
{
    private readonly Camera? _camera;
    private readonly GamePlayVariablesEditor _gamePlayVariables;
    private readonly BubbleGumSpawner? _bubbleGumSpawner;
    private bool _checkSpawn;

    // How high above a spot the look for the pitch below it starts (well above any piece).
    private const float PitchProbeHeight = 50f;

    public BubbleGumAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables, BubbleGumSpawner? bubbleGumSpawner)
        : base(busterAction)
    {
        _gamePlayVariables = gamePlayVariables;
        _bubbleGumSpawner = bubbleGumSpawner;
        _camera = Camera.Main;
    }

    /// <summary>Waiting for the tap.</summary>
    public bool IsWaiting => _checkSpawn;

    public override bool WaitsForTap => _checkSpawn;

    public override bool NeedsTap => true;

    public override void OnStart() => _checkSpawn = true;

    public override void Cancel() => _checkSpawn = false;

    public override void OnUpdate()
    {
        if (!_checkSpawn || !BusterTap.TryProbe(_busterAction, _camera, _gamePlayVariables.sphereRadius, Casts.DefaultMask, out var hit))
        {
            return;
        }

        // Only the pitch itself: a tap that lands on a piece standing on it places nothing.
        if ((1 << hit.Collider.SceneObject.Layer) != _gamePlayVariables.groundLayer)
        {
            return;
        }

        _checkSpawn = false;
        if (NoteOnline(null, hit.Point))
        {
            return;
        }

        if (_bubbleGumSpawner != null)
        {
            _bubbleGumSpawner.InstantiateBubbleGum(hit.Point);
        }

        OnAction();
    }

    /// <summary>A patch at <paramref name="point"/>'s spot of the pitch: straight below it there must be pitch.</summary>
    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Z)
            || !Casts.Raycast(new Vector3(point.X, PitchProbeHeight, point.Z), -Vector3.UnitY, out var ground, PitchProbeHeight * 2f, _gamePlayVariables.groundLayer))
        {
            return false;
        }

        if (_bubbleGumSpawner != null)
        {
            _bubbleGumSpawner.InstantiateBubbleGum(ground.Point);
        }

        return true;
    }
}
