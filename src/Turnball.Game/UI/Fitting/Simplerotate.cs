using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>A spinner that jumps a fifth of a turn <see cref="_rotateSpeed"/> times a second.</summary>
public sealed class Simplerotate : Component
{
    private const float StepRadians = -72f * MathF.PI / 180f;

    public WidgetRect? _rectComponent;

    public float _rotateSpeed = 2f;

    public bool _enabled = true;

    public float _currentvalue;

    protected override void SetRefs() => _rectComponent = GetComponent<WidgetRect>();

    protected override void OnUpdate()
    {
        if (!_enabled)
        {
            return;
        }

        _currentvalue += Time.DeltaTime * _rotateSpeed;

        // Five steps make a full turn, so only the step within the turn matters.
        var step = MathF.Truncate(_currentvalue) % 5f;
        var target = _rectComponent != null ? _rectComponent.Transform : Transform;
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * StepRadians);
    }
}
