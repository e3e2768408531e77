using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Bots;

/// <summary>
/// A bare pitch without gravity or ground: walls, a ball, goal markers and bots placed by the test,
/// one physics step per frame. Sizes are the usual ones: ball radius 0.3 resting at 0.3, bots 0.4 by 1.6.
/// </summary>
internal sealed class BotPitch : IDisposable
{
    public const int BallLayer = 10;
    public const float BallRadius = 0.3f;
    public const float BotRadius = 0.4f;
    public const float BotHeight = 1.6f;

    private readonly List<Action> _builders = new();

    private readonly bool _inLevel;

    /// <param name="inLevel">Build the pitch as the one level of a level manager, with a game manager, so the turn events run.</param>
    public BotPitch(int numberOfRays = 360, bool inLevel = false)
    {
        _inLevel = inLevel;
        Host = new HeadlessHost { FrameLength = 0.02f };
        Host.World.Physics.Gravity = Vector3.Zero;
        Config = new GameConfig { Name = "GameConfig" };
        AssetDatabase.Register(Config);

        // Taken (and checked) before the test's values go in, so the checks cannot undo them.
        Assert.Same(Config, GameConfig.Instance);
        Config.GamePlay.ballLayer = 1 << BallLayer;
        Config.GamePlay.numberOfRays = numberOfRays;
        Config.GamePlay.timeToGo = 0.1f;
    }

    public HeadlessHost Host { get; }

    public GameConfig Config { get; }

    public GamePlayVariablesEditor GamePlay => Config.GamePlay;

    public SoftBall Ball { get; private set; } = null!;

    public List<Bot> Bots { get; } = new();

    public BotsAI? Ai { get; private set; }

    public SceneObject Root { get; private set; } = null!;

    public GameManager? Game { get; private set; }

    /// <summary>A 2 m tall wall standing on the ground, centred at (x, z).</summary>
    public BotPitch Wall(float x, float z, float sizeX, float sizeZ, string tag = nameof(TagsEnum.Border))
    {
        _builders.Add(() =>
        {
            var so = new SceneObject(tag == nameof(TagsEnum.Border) ? "Wall" : "Blocker", Root.Transform) { Tag = tag };
            so.Transform.Position = new Vector3(x, 1, z);
            so.AddComponent(new BoxCollider { Size = new Vector3(sizeX, 2, sizeZ) });
        });
        return this;
    }

    public BotPitch WithBall(float x, float z)
    {
        _builders.Add(() =>
        {
            var so = new SceneObject("Ball", Root.Transform) { Layer = BallLayer };
            so.Transform.Position = new Vector3(x, BallRadius, z);
            so.AddComponent(new Body { UseGravity = false });
            so.AddComponent(new SphereCollider { Radius = BallRadius });
            Ball = so.AddComponent<SoftBall>();
        });
        return this;
    }

    /// <summary>The goal the bots attack ("GoalgateA") and their own ("GoalgateB").</summary>
    public BotPitch Goals(Vector3 attacked, Vector3 own)
    {
        _builders.Add(() =>
        {
            new SceneObject("GoalgateA", Root.Transform).Transform.Position = attacked;
            new SceneObject("GoalgateB", Root.Transform).Transform.Position = own;
        });
        return this;
    }

    public BotPitch WithBot(float x, float z)
    {
        _builders.Add(() =>
        {
            var parent = Ai?.Transform ?? Root.Transform;
            var so = new SceneObject($"Bot{Bots.Count}", parent);
            so.Transform.Position = new Vector3(x, 0, z);
            so.AddComponent(new Body { UseGravity = false });
            so.AddComponent(new CapsuleCollider { Radius = BotRadius, Height = BotHeight, Center = new Vector3(0, BotHeight / 2, 0) });
            Bots.Add(so.AddComponent<Bot>());
        });
        return this;
    }

    /// <summary>A turn controller; bots added after it sit below it.</summary>
    public BotPitch WithAi(BotChanceAction chances)
    {
        _builders.Add(() =>
        {
            Ai = new SceneObject("Bots", Root.Transform).AddComponent<BotsAI>();
            Ai.BotChanceAction = chances;
        });
        return this;
    }

    public BotPitch Build()
    {
        Host.Build(_ =>
        {
            if (_inLevel)
            {
                var managers = new SceneObject("Managers");
                Game = managers.AddComponent<GameManager>();
                new SceneObject("Transition", managers.Transform).AddComponent<GameTransition>();
                var levels = new SceneObject("Levels");
                levels.AddComponent<LevelManager>();
                Root = new SceneObject("L1", levels.Transform);
                Root.AddComponent<Level>();
            }
            else
            {
                Root = new SceneObject("Pitch");
            }

            foreach (var b in _builders)
            {
                b();
            }
        });

        // A level records the start poses itself when it is created.
        if (!_inLevel)
        {
            foreach (var bot in Bots)
            {
                bot.Init();
            }
        }

        return this;
    }

    /// <summary>Weights with only the given actions drawable, one list each.</summary>
    public static BotChanceAction Chances(BotAction withGoal, BotAction withoutGoal)
    {
        var c = new BotChanceAction { Name = "TestChances" };
        foreach (var item in c.ChanceAction)
        {
            item.chance = item.objectRandom == withGoal ? 1 : 0;
        }

        foreach (var item in c.ChanceActionWitoutGoal)
        {
            item.chance = item.objectRandom == withoutGoal ? 1 : 0;
        }

        return c;
    }

    public void Dispose() => Host.Dispose();
}
