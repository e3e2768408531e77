/*
 * Sets up a headless world where ball, footballer and wall behaviour can be checked with simple
 * arithmetic. The constructor creates the host and registers a configuration; a test then calls
 * Build with a callback that places pieces through the static factories, and steps the host.
 * GamePlay exposes the registered configuration itself, so a test can change a value before
 * building.
 */
using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

/// <summary>A bare pitch for piece tests: pieces on free-floating bodies, no damping, round numbers in the configuration.</summary>
public sealed class MatchRig : IDisposable
{
    public MatchRig()
    {
        Host = new HeadlessHost();
        Config = new GameConfig { Name = "GameConfig" };
        // With 2, a ball meeting a wall at speed 6 rebounds with 0.5 x 6 x 2 = 6.
        Config.GamePlay.coefSoftBallRicochet = 2f;
        Config.GamePlay.coefSoftBallForce = 0.5f;
        AssetDatabase.Register(Config);
    }

    public HeadlessHost Host { get; }

    public GameConfig Config { get; }

    public GamePlayVariablesEditor GamePlay => Config.GamePlay;

    public void Build(Action build) => Host.Build(_ => build());

    public static SoftBall Ball(Vector3 at, float mass = 1f)
    {
        var so = new SceneObject("Ball");
        so.Transform.Position = at;
        // Height and rotation are frozen and nothing damps the ball, so it slides in the XZ plane
        // at constant speed until a contact or game code changes it.
        so.AddComponent(new Body { Mass = mass, UseGravity = false, LinearDamping = 0f, AngularDamping = 0f, Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation });
        so.AddComponent(new SphereCollider { Radius = 0.3f, Friction = 0f });
        so.AddComponent<ParticleEffect>();
        return so.AddComponent<SoftBall>();
    }

    public static FootBallPlayer Footballer(Vector3 at)
    {
        var so = new SceneObject("Footballer");
        so.Transform.Position = at;
        so.AddComponent(new Body { Mass = 1f, UseGravity = false, LinearDamping = 0f, Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation });
        so.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.2f, Center = new Vector3(0f, 0.6f, 0f), Friction = 0f });
        so.AddComponent<ParticleEffect>();
        var path = so.AddComponent(new DrawPath { _renderPosY = 0.05f });
        new SceneObject("LineRenderer1", so.Transform).AddComponent<Polyline>();
        new SceneObject("LineRenderer2", so.Transform).AddComponent<Polyline>();
        _ = new SceneObject("PointArrow", so.Transform);
        so.AddComponent<PowerPlayer>();
        var f = so.AddComponent<FootBallPlayer>();
        _ = path;
        return f;
    }

    /// <summary>
    /// Size is the full extent around the centre: a wall at z = 1, 0.4 deep, has its near face at
    /// 0.8, which a ball of radius 0.3 meets with its centre at 0.5.
    /// </summary>
    public static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var so = new SceneObject("Wall") { Tag = nameof(TagsEnum.Border) };
        so.Transform.Position = at;
        so.AddComponent(new BoxCollider { Size = size, Friction = 0f });
        return so;
    }

    public void Dispose() => Host.Dispose();
}
