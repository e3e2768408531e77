using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Content.Art;

/// <summary>A ring on the ground that shows and gently pulses while the selection sparks play.</summary>
public sealed class SelectionRing : Component
{
    public ParticleSystem? Sparks;
    public MeshRenderer? Ring;

    protected override void OnUpdate()
    {
        if (Ring == null)
        {
            return;
        }

        var on = Sparks != null && Sparks.IsEmitting;
        Ring.Visible = on;
        if (on)
        {
            var s = 1f + (0.06f * MathF.Sin(Time.TimeSinceStart * 6f));
            Ring.Transform.LocalScale = new Vector3(s, 1f, s);
        }
    }
}
