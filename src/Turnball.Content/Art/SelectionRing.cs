using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Content.Art;

/// <summary>A ring on the ground that shows and gently pulses while its sparks play (the selection, Double Power).</summary>
public sealed class SelectionRing : Component
{
    public ParticleSystem? Sparks;
    public MeshRenderer? Ring;

    /// <summary>How far the ring grows and shrinks, as a fraction of its size.</summary>
    public float Pulse = 0.06f;

    /// <summary>Pulse speed in radians per second.</summary>
    public float Speed = 6f;

    protected override void OnUpdate()
    {
        if (Ring == null)
        {
            return;
        }

        var on = Sparks != null && Sparks.IsEmitting;
        Ring.Visible = on;
        for (var i = 0; i < Ring.Transform.ChildCount; i++)
        {
            var child = Ring.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf != on)
            {
                child.SetActive(on);
            }
        }

        if (on)
        {
            var s = 1f + (Pulse * MathF.Sin(Time.TimeSinceStart * Speed));
            Ring.Transform.LocalScale = new Vector3(s, 1f, s);
        }
    }
}
