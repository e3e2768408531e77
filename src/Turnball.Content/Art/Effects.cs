using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match;

namespace Turnball.Content.Art;

/// <summary>The effect children of pieces and goals: a particle system with its kind on one child object each.</summary>
public static class Effects
{
    private static readonly Picture s_spark = Picture.SoftDisc(32, 0.3f);

    public static ParticleSystem Add(Transform parent, TypeParticle kind, Vector3 localPos, Action<ParticleSystem> look)
    {
        var so = new SceneObject("Fx" + kind, parent);
        so.Transform.LocalPosition = localPos;
        var ps = so.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Picture = s_spark;
        look(ps);
        so.AddComponent(new ParticlePos { typeParticle = kind });
        return ps;
    }

    /// <summary>A slow ring of sparks round the feet while a footballer is selected.</summary>
    public static void Select(ParticleSystem ps)
    {
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.55f;
        ps.StartSpeed = 0.05f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSize = new ParticleRange(0.08f, 0.14f);
        ps.StartColor = Palette.SelectRing;
        ps.EmissionRate = 45f;
        ps.Additive = true;
        ps.SizeOverLife = new Curve(1f, 0f);
    }

    public static void Teleport(ParticleSystem ps)
    {
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.6f);
        ps.StartSize = new ParticleRange(0.1f, 0.2f);
        ps.StartColors = [Color.FromHex("#BDEBFF"), Color.White];
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.Additive = true;
        ps.SizeOverLife = new Curve(1f, 0f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
    }

    /// <summary>Double Power: flames rising round the footballer (with the rings of <see cref="AddPowerRings"/>).</summary>
    public static void Power(ParticleSystem ps)
    {
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.45f;
        ps.ShapeAngle = 10f;
        ps.StartSpeed = new ParticleRange(1.2f, 2.2f);
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSize = new ParticleRange(0.16f, 0.28f);
        ps.StartColors = [Color.FromHex("#FFD23F"), Color.FromHex("#FF8A3D"), Color.FromHex("#FF5A36")];
        ps.EmissionRate = 55f;
        ps.Additive = true;
        ps.SizeOverLife = new Curve(1f, 0.1f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
    }

    private static readonly Material s_powerRing = new(Color.FromHex("#FF5A36")) { Name = "PowerRing", Unlit = true };
    private static readonly Material s_powerGlow = new(Color.FromHex("#FFB23F").WithAlpha(0.5f)) { Name = "PowerGlow", Unlit = true, Transparent = true };

    /// <summary>
    /// Double Power's mark on the grass: a bold red-orange ring, a thinner one outside it and a warm glow
    /// under the feet, pulsing while the power lasts; wider than the selection ring so both read at once.
    /// </summary>
    public static void AddPowerRings(ParticleSystem power)
    {
        ArgumentNullException.ThrowIfNull(power);
        var rings = new SceneObject("PowerRings", power.Transform);
        var main = rings.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.74f, 0.1f, 40, 6), Material = s_powerRing, Visible = false });
        new SceneObject("Outer", rings.Transform).AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.94f, 0.05f, 40, 6), Material = s_powerRing });
        var glow = new SceneObject("Glow", rings.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        glow.AddComponent(new MeshRenderer { Mesh = MeshFactory.Disc(0.7f, 32), Material = s_powerGlow });
        power.SceneObject.AddComponent(new SelectionRing { Sparks = power, Ring = main, Pulse = 0.1f, Speed = 8f });
    }

    public static void Stun(ParticleSystem ps)
    {
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = 0.3f;
        ps.StartLifetime = 0.6f;
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.StartColor = Color.FromHex("#FFF27A");
        ps.EmissionRate = 12f;
        ps.Additive = true;
    }

    /// <summary>The flash in the goal mouth.</summary>
    public static void GoalFlash(ParticleSystem ps)
    {
        ps.Loop = false;
        ps.Duration = 0.8f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.6f;
        ps.StartSpeed = new ParticleRange(2f, 4f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSize = new ParticleRange(0.15f, 0.3f);
        ps.StartColors = [Color.White, Color.FromHex("#FFE45C")];
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 50)];
        ps.Additive = true;

        // Gravity is in multiples of 9.81 m/s²: a light pull lets the sparks hang in the goal mouth.
        ps.Gravity = 0.3f;
        ps.SizeOverLife = new Curve(1f, 0f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
    }

    /// <summary>Confetti in both team colours and white, thrown up and fluttering down.</summary>
    public static ParticleSystem Confetti(ParticleSystem ps, float delay)
    {
        ps.Loop = false;
        ps.Duration = 1.6f;
        ps.StartDelay = delay;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.8f;
        ps.ShapeAngle = 35f;
        ps.StartSpeed = new ParticleRange(6f, 9f);
        ps.StartLifetime = new ParticleRange(1.6f, 2.2f);
        ps.StartSize = new ParticleRange(0.14f, 0.24f);
        ps.StartColors = [Palette.Player, Palette.Bot, Color.White, Color.FromHex("#FFE45C"), Color.FromHex("#3FC46A")];
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 90)];

        // Gravity is in multiples of 9.81 m/s²; with the drag the pieces rise a few metres over the
        // goal and flutter down for a second or more instead of dropping through the pitch at once.
        ps.Gravity = 0.35f;
        ps.Drag = 1.6f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
