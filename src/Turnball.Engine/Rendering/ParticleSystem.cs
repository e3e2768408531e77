using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Emits and moves particles: bursts and a steady rate over a cycle of <see cref="Duration"/> seconds,
/// with start values picked at random from a seeded generator (the same scene gives the same sparks).
/// It simulates in its per-frame update whether or not anything draws it.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float GravityAcceleration = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private Random? _random;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts the cycle again when it ends (else emission stops after one cycle).</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds from Play to the first emission.</summary>
    public float StartDelay { get; set; }

    public ParticleRange StartLifetime { get; set; } = 1f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these at random instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (time 0..1).</summary>
    public Gradient? ColorOverLife { get; set; }

    /// <summary>Multiplies the start size over the particle's life (time 0..1).</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>How much gravity pulls the particles (1 = full gravity, 0 = none).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (air drag for floating confetti).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Starts playing each time the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 500;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the generator; null takes the next seed of the world, in creation order.</summary>
    public int? Seed { get; set; }

    /// <summary>The picture of one particle; null draws a soft round spark.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Brightens what is behind instead of covering it (glows, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>True from Play until Stop, or until a one-cycle system has no live particles left.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, positions in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>
    /// Seconds one play of this system and its child systems lasts: the longest start delay plus cycle
    /// plus particle lifetime among them.
    /// </summary>
    public float TotalDuration
    {
        get
        {
            var own = StartDelay + Duration + StartLifetime.Max;
            return MaxChildDuration(Transform, own);
        }
    }

    private static float MaxChildDuration(Transform t, float best)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.SceneObject.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is ParticleSystem ps)
                {
                    best = MathF.Max(best, ps.StartDelay + ps.Duration + ps.StartLifetime.Max);
                }
            }

            best = MaxChildDuration(child, best);
        }

        return best;
    }

    /// <summary>Playing, or stopped with particles still finishing their lives.</summary>
    internal bool IsPlayingOrFading => _playing || _count > 0;

    public void Play(bool withChildren = true)
    {
        if (!IsEmitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _delayLeft = StartDelay;
            _emitCarry = 0f;
            _nextBurst = 0;
        }

        if (withChildren)
        {
            ForChildren(Transform, static ps => ps.Play(false));
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }

        if (withChildren)
        {
            ForChildren(Transform, clear ? static ps => ps.Stop(false, true) : static ps => ps.Stop(false, false));
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(Transform, static ps => ps.Clear(false));
        }
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.SceneObject.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is ParticleSystem ps)
                {
                    action(ps);
                }
            }

            ForChildren(child, action);
        }
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = Random;
        if (_particles.Length < Math.Min(MaxParticles, _count + count))
        {
            // Grows once to the cap, so a running level does not allocate.
            Array.Resize(ref _particles, Math.Max(0, MaxParticles));
        }

        var world = SimulationSpace == ParticleSimulationSpace.World;
        var t = Transform;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            PickStart(random, out var pos, out var dir);
            var speed = StartSpeed.Pick(random);
            if (world)
            {
                pos = t.TransformPoint(pos);
                dir = t.TransformDirection(dir);
            }

            var size = StartSize.Pick(random);
            var colors = StartColors;
            var color = colors is { Length: > 0 } ? colors[random.Next(colors.Length)] : StartColor;
            _particles[_count++] = new Particle
            {
                Position = pos,
                Velocity = dir * speed,
                Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
                StartSize = size,
                StartColor = color,
                Size = size * (SizeOverLife?.Evaluate(0f) ?? 1f),
                Color = color * (ColorOverLife?.Evaluate(0f) ?? Color.White),
            };
        }
    }

    private Random Random => _random ??= new Random(Seed ?? ((RenderList.Of(World).NextParticleSeed++ * 7919) + 17));

    private void PickStart(Random r, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    dir = RandomUnit(r);
                    if (Shape == ParticleShape.Hemisphere && dir.Y < 0)
                    {
                        dir.Y = -dir.Y;
                    }

                    pos = dir * (ShapeRadius * MathF.Cbrt((float)r.NextDouble()));
                    break;
                }

            case ParticleShape.Circle:
                {
                    var a = (float)(r.NextDouble() * Math.PI * 2);
                    dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    pos = dir * (ShapeRadius * MathF.Sqrt((float)r.NextDouble()));
                    break;
                }

            case ParticleShape.Cone:
                {
                    var a = (float)(r.NextDouble() * Math.PI * 2);
                    var rr = MathF.Sqrt((float)r.NextDouble());
                    var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    pos = radial * (ShapeRadius * rr);

                    // Particles leave the rim at the full cone angle and the centre straight up.
                    var angle = Math.Clamp(ShapeAngle, 0f, 90f) * MathF.PI / 180f * rr;
                    dir = Vector3.Normalize((radial * MathF.Sin(angle)) + (Vector3.UnitY * MathF.Cos(angle)));
                    break;
                }

            default:
                pos = Vector3.Zero;
                dir = RandomUnit(r);
                break;
        }
    }

    private static Vector3 RandomUnit(Random r)
    {
        var z = (float)((r.NextDouble() * 2) - 1);
        var a = (float)(r.NextDouble() * Math.PI * 2);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds (the per-frame update calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_playing && _emitting)
        {
            RunEmission(dt);
        }

        UpdateParticles(dt);

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void RunEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        var duration = MathF.Max(1e-3f, Duration);
        var end = _time + dt;
        while (true)
        {
            var stop = MathF.Min(end, duration);
            FireBursts(stop);
            _emitCarry += EmissionRate * (stop - _time);
            var n = (int)_emitCarry;
            if (n > 0)
            {
                _emitCarry -= n;
                Emit(n);
            }

            _time = stop;
            if (end < duration)
            {
                break;
            }

            if (!Loop)
            {
                _time = duration;
                _emitting = false;
                break;
            }

            end -= duration;
            _time = 0f;
            _nextBurst = 0;
        }
    }

    private void FireBursts(float upTo)
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= upTo)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0)
        {
            return;
        }

        var down = new Vector3(0f, -GravityAcceleration * Gravity, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && Gravity != 0f)
        {
            down = Transform.InverseTransformDirection(down);
        }

        var keep = MathF.Max(0f, 1f - (Drag * dt));
        var sizeCurve = SizeOverLife;
        var colorCurve = ColorOverLife;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (down * dt)) * keep;
            p.Position += p.Velocity * dt;
            var life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (sizeCurve?.Evaluate(life) ?? 1f);
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(life);
            i++;
        }
    }

    protected internal override void OnUpdate()
    {
        var time = World.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
    }

    protected internal override void OnEnabled()
    {
        RenderList.Of(World).ParticleSystemList.Add(this);
        if (PlayOnAwake)
        {
            Play(false);
        }
    }

    protected internal override void OnDisabled()
    {
        RenderList.Of(World).ParticleSystemList.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnClonedFrom(Component source)
    {
        _particles = [];
        _count = 0;
        _playing = false;
        _emitting = false;
        _random = null;
        Bursts = new List<ParticleBurst>(Bursts);
    }
}
