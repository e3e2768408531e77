/*
 * Drives Model's local height and yaw from one clock, around a resting height read on enabling and
 * put back on disabling.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Content.Busters;

/// <summary>The idle motion of a gift on the pitch: its wrapped box bobs and turns slowly so it catches the eye.</summary>
public sealed class GiftMotion : Component
{
    public Transform? Model;
    public float BobHeight = 0.1f;
    public float BobSpeed = 2.6f;
    public float TurnSpeed = 70f;

    private float _time;
    private float _baseY;

    protected override void OnEnabled()
    {
        _time = 0f;
        // Model must be set before enabling, or its resting height isn't read.
        if (Model != null)
        {
            _baseY = Model.LocalPosition.Y;
        }
    }

    protected override void OnDisabled()
    {
        if (Model != null)
        {
            var p = Model.LocalPosition;
            // Without this, re-enabling would take a mid-bob height as the base and the box would
            // creep upward.
            Model.LocalPosition = new Vector3(p.X, _baseY, p.Z);
        }
    }

    protected override void OnUpdate()
    {
        if (Model == null)
        {
            return;
        }

        _time += Time.DeltaTime;
        var p = Model.LocalPosition;
        // The sine is mapped to 0..1, so the box never dips below _baseY; at time 0 it sits 0.05
        // above it by default.
        Model.LocalPosition = new Vector3(p.X, _baseY + (BobHeight * (0.5f + (0.5f * MathF.Sin(_time * BobSpeed)))), p.Z);
        Model.LocalRotation = MathUtil.FromEulerDegrees(0f, (_time * TurnSpeed) % 360f, 0f);
    }
}
