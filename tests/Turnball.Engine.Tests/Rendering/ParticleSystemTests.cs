/*
 * Checks how particle systems emit, age, stop, pass commands on to child systems and repeat
 * themselves from a seed. Make builds a quiet system, and each test then sets only what it is
 * about. Time moves in two ways: through the host's steps after Play, or by calling Simulate
 * directly after Emit, which needs no frames. Positions are read from Particles, whose coordinates
 * depend on the simulation space.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Rendering;

[Collection("World")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Defaults to one cycle of 1 s without rate emission, so particles come only from what a test
    /// adds. The fixed seed makes runs repeatable.
    /// </summary>
    private static ParticleSystem Make(string name = "Effect", Transform? parent = null, int seed = 7)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.Seed = seed;
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 0.5f;
        return ps;
    }

    [Fact]
    public void AOneCycleBurstPlaysOutAndStopsByItself()
    {
        var ps = Make();
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Play();
        _host.Step(1);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // The total is the 1 s cycle plus the 0.5 s lifetime, so 1.5 s; the extra 0.1 s keeps
        // frame rounding from leaving the last step short.
        _host.StepSeconds(ps.TotalDuration + 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void RateEmissionFollowsTheRateAndLoopsRestartTheBursts()
    {
        var ps = Make();
        ps.EmissionRate = 50f;
        ps.StartLifetime = 10f;
        ps.Loop = true;
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        ps.Play();
        _host.Step(120, 1f / 60f); // two cycles

        // 120 steps of 1/60 s are 2 s, so the rate gives 100 particles, with one either way for
        // rounding, and the burst at 0.5 s fires once in each 1 s cycle for 10 more. The lifetime
        // of 10 s means none has died yet.
        Assert.InRange(ps.ParticleCount, 99 + 10, 101 + 10);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishAndStopWithClearRemovesThemInChildSystemsToo()
    {
        var parent = Make("Goal");
        var child = Make("Confetti", parent.Transform);
        parent.Bursts.Add(new ParticleBurst(0f, 10));
        child.Bursts.Add(new ParticleBurst(0f, 10));
        // Only the parent is played; the child's 10 particles show that Play reaches child
        // systems.
        parent.Play();
        _host.Step(1);
        Assert.Equal(10, child.ParticleCount);

        parent.Stop();
        _host.Step(1);
        // Stop reaches the child as well, but its particles are still within their 0.5 s life and
        // stay.
        Assert.False(child.IsPlaying);
        Assert.Equal(10, child.ParticleCount);

        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void TotalDurationCoversTheLongestChild()
    {
        var parent = Make("Goal");
        var child = Make("Confetti", parent.Transform);
        child.StartDelay = 0.5f;
        child.Duration = 2f;
        child.StartLifetime = new ParticleRange(1f, 3f);
        // The child needs 0.5 delay + 2 duration + 3 for the longest lifetime in its range = 5.5
        // s, against 1.5 s for the parent itself.
        Assert.Equal(5.5f, parent.TotalDuration, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void WorldSpaceParticlesStayBehindWhenTheOwnerMoves(ParticleSimulationSpace space, float followed)
    {
        var ps = Make();
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.Shape = ParticleShape.Point;
        // The particle is emitted while the owner is at the origin, and the owner moves only
        // afterwards. With no speed and a point shape, any shift comes from the simulation space.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5, 0, 0);

        var p = ps.Particles[0].Position;
        // Local positions are relative to the owner and have to be transformed before they can be
        // compared with world ones.
        var drawnAt = space == ParticleSimulationSpace.Local ? ps.Transform.TransformPoint(p) : p;
        Assert.Equal(followed, drawnAt.X, 3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Uses random directions and speeds, so a different seed shows up in the positions;
        // gravity and the 0.1 s step add the same change for both systems.
        static Vector3[] Run(ParticleSystem ps)
        {
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 1f;
            ps.StartSpeed = new ParticleRange(1f, 4f);
            ps.Gravity = 1f;
            ps.Emit(20);
            ps.Simulate(0.1f);
            var result = new Vector3[ps.ParticleCount];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = ps.Particles[i].Position;
            }

            return result;
        }

        Assert.Equal(Run(Make("A", seed: 3)), Run(Make("B", seed: 3)));
        Assert.NotEqual(Run(Make("C", seed: 3)), Run(Make("D", seed: 4)));
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLife()
    {
        var ps = Make();
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartSpeed = 0f;
        ps.SizeOverLife = new Curve(1f, 0f);
        ps.ColorOverLife = new Gradient(Color.White, Color.White.WithAlpha(0f));
        ps.Emit(1);
        ps.Simulate(0.75f);

        // At 0.75 s of a 1 s life a quarter of each curve is left: size 2 * 0.25 = 0.5 and alpha 1
        // * 0.25 = 0.25.
        Assert.Equal(0.5f, ps.Particles[0].Size, 3);
        Assert.Equal(0.25f, ps.Particles[0].Color.A, 3);
    }
}
