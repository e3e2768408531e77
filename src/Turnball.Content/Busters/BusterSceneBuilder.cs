using System.Numerics;
using Turnball.Content.Art;
using Turnball.Engine.Mathx;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Content.Busters;

/// <summary>
/// The power-up part of a level: the action manager, gift spawner and bubble-gum spawner on the level
/// root with their (inactive) gift and patch templates, the size changer on the ball, the ghost
/// switch on every footballer and bot, and the stun and the double power on both sides' pieces (against
/// a friend either player may stun the other's pieces or power their own).
/// </summary>
public static class BusterSceneBuilder
{
    public const string TemplatesName = "BusterTemplates";
    public const string GiftName = "BusterGift";
    public const string BubbleGumName = "BubbleGum";

    // Gifts and patches are trigger volumes every piece walks into, but the tap probes and the aiming
    // cast must see the pieces and the grass under them, so they sit on the layer casts skip.
    public const int PickupLayer = Layers.IgnoreCasts;

    private static readonly Material s_ribbon = new(Color.FromHex("#FFD23F")) { Name = "GiftRibbon", Emission = Color.FromHex("#3A2C00") };
    private static readonly Material s_paper = new(Color.White) { Name = "GiftPaper", Picture = BusterPictures.Paper };
    private static readonly Picture s_drop = Picture.SoftDisc(32, 0.55f);
    private static readonly Material s_splat = new(Color.White) { Name = "BubbleGum", Picture = BusterPictures.Splat, Transparent = true };

    /// <summary>Adds the power-ups to a level root built with its ball, footballers and bots.</summary>
    public static void Build(SceneObject levelRoot)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        if (GameConfig.Instance is { } config)
        {
            BusterContent.Install(config.GamePlay);
        }

        var templates = new SceneObject(TemplatesName, levelRoot.Transform);
        var gift = BuildGift(templates.Transform);
        var gum = BuildBubbleGum(templates.Transform);
        templates.SetActive(false);

        levelRoot.AddComponent(new BubbleGumSpawner { _bubbleGumTemplate = gum });
        levelRoot.AddComponent(new BusterGiftSpawner { _busterGiftTemplate = gift, _busterActions = BusterContent.RandomAction() });
        levelRoot.AddComponent<BusterActionManager>();

        foreach (var ball in levelRoot.GetComponentsInChildren<SoftBall>(true))
        {
            ball.SceneObject.AddComponent<ChangeSizeBall>();
        }

        foreach (var footballer in levelRoot.GetComponentsInChildren<FootBallPlayer>(true))
        {
            footballer.SceneObject.AddComponent<Ghost>();
            footballer.SceneObject.AddComponent<Stun>();
        }

        foreach (var bot in levelRoot.GetComponentsInChildren<Bot>(true))
        {
            bot.SceneObject.AddComponent<Ghost>();
            bot.SceneObject.AddComponent<Stun>();
            bot.SceneObject.AddComponent<PowerPlayer>();
        }
    }

    /// <summary>A wrapped box with a ribbon and bow that bobs and turns; the trigger volume stays still at its feet.</summary>
    public static SceneObject BuildGift(Transform parent)
    {
        var gift = new SceneObject(GiftName, parent) { Layer = PickupLayer };
        gift.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 1.2f, 0.9f), Center = new Vector3(0f, 0.6f, 0f) });
        gift.AddComponent<BusterGift>();
        gift.AddComponent(new BlobShadow { Radius = 0.42f, Opacity = 0.35f });

        var model = new SceneObject("Model", gift.Transform) { Layer = PickupLayer };
        model.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        gift.AddComponent(new GiftMotion { Model = model.Transform });

        Part(model.Transform, "Box", new Vector3(0f, 0.28f, 0f), MeshFactory.Box(0.56f, 0.52f, 0.56f), s_paper);
        Part(model.Transform, "Lid", new Vector3(0f, 0.58f, 0f), MeshFactory.Box(0.62f, 0.12f, 0.62f), s_paper);
        Part(model.Transform, "RibbonX", new Vector3(0f, 0.33f, 0f), MeshFactory.Box(0.64f, 0.66f, 0.12f), s_ribbon);
        Part(model.Transform, "RibbonZ", new Vector3(0f, 0.33f, 0f), MeshFactory.Box(0.12f, 0.66f, 0.64f), s_ribbon);
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = Part(model.Transform, "Bow", new Vector3(side * 0.12f, 0.72f, 0f), MeshFactory.Torus(0.1f, 0.04f, 16, 6), s_ribbon);
            loop.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 90f + (side * 30f));
        }

        return gift;
    }

    /// <summary>A pink splat lying on the grass, with a burst of pink drops when a piece steps in.</summary>
    public static SceneObject BuildBubbleGum(Transform parent)
    {
        var patch = new SceneObject(BubbleGumName, parent) { Layer = PickupLayer };
        patch.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.3f, 1.0f, 1.3f), Center = new Vector3(0f, 0.5f, 0f) });
        patch.AddComponent<BubbleGum>();
        Part(patch.Transform, "Splat", Vector3.Zero, MeshFactory.Plane(1.7f, 1.7f), s_splat);

        var splash = new SceneObject("Splash", patch.Transform);
        splash.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var ps = splash.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.7f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.35f;
        ps.StartSpeed = new ParticleRange(1.5f, 3.2f);
        ps.StartLifetime = new ParticleRange(0.35f, 0.7f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.StartColors = [BusterPictures.Gum, BusterPictures.GumLight, BusterPictures.GumDark];
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 28)];
        ps.Gravity = 9f;
        ps.SizeOverLife = new Curve(1f, 0.3f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Picture = s_drop;
        return patch;
    }

    private static SceneObject Part(Transform parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var so = new SceneObject(name, parent) { Layer = PickupLayer };
        so.Transform.LocalPosition = at;
        so.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastsShadow = false });
        return so;
    }
}
