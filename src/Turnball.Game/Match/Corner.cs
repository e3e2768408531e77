using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>A spinning blade in a corner of the pitch that kicks every piece touching it along its mirrored course.</summary>
public sealed class Corner : Component
{
    public Transform? _blade;
    public Collider? _collider;
    private readonly Vector3 _vectorRotateBlade = new(0f, 0f, 1f);

    public Transform? Blade => _blade;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    public override void SetRefs()
    {
        _blade = Transform.FindDeepChild<Transform>("Blade");
        _collider = GetComponent<Collider>();
    }

    protected override void OnStep()
    {
        if (_blade == null)
        {
            return;
        }

        var degrees = gamePlay.cornerSpeedBlade * Time.FixedDeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(_vectorRotateBlade, degrees * (MathF.PI / 180f));
        _blade.LocalRotation = Quaternion.Normalize(_blade.LocalRotation * turn);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var piece = contact.Collider.SceneObject.GetComponent<IForce>();
        if (piece == null)
        {
            return;
        }

        Log.Info($"Corner kick: {contact.SceneObject.Name}");
        var last = piece.LastVelocity;
        var d = last.Length() > 0.00001f ? Vector3.Normalize(last) : Vector3.Zero;
        var n = contact.Normal;
        piece.Force((d - (2f * Vector3.Dot(d, n) * n)) * gamePlay.cornerForce);
    }
}
