using System.Numerics;
using Turnball.Content.Art;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util;

namespace Turnball.Content.Levels;

/// <summary>
/// Builds one level from its data: the pitch on the ground layer, walls tagged "Border", both goals
/// with their trigger volumes, corner blades, the ball, both sides' footballers with their aim lines
/// and effects, the centre point and the gift area. The player's goal is at negative z, nearest the camera.
/// </summary>
public sealed class LevelSceneBuilder
{
    private static readonly string BorderTag = nameof(TagsEnum.Border);
    private readonly MatchMaterials _m;

    public LevelSceneBuilder(MatchMaterials materials)
    {
        _m = materials;
    }

    /// <summary>The whole level, now.</summary>
    public SceneObject Build(LevelData data, Transform parent)
    {
        var root = BuildRoot(data, parent);
        BuildPieces(data, root);
        return root;
    }

    /// <summary>
    /// The level's root now and its pieces the first time it is played. Every generator of a piece is seeded by
    /// the run and the piece's place, so a level built later plays as if built now.
    /// </summary>
    public SceneObject BuildLater(LevelData data, Transform parent)
    {
        var root = BuildRoot(data, parent);
        root.GetComponent<Level>()!.PendingBuild = level => BuildPieces(data, level.SceneObject);
        return root;
    }

    private static SceneObject BuildRoot(LevelData data, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(data);
        var root = new SceneObject(data.name, parent);
        root.AddComponent(new Level { _isTutor = data.isTutor, _numbTutor = data.numbTutor });
        root.AddComponent(new LevelSpots
        {
            Ball = new Vector3(data.ball.x, 0f, data.ball.z),
            FirstFootballer = data.footballers.Count > 0 ? new Vector3(data.footballers[0].x, 0f, data.footballers[0].z) : null,
        });
        return root;
    }

    private void BuildPieces(LevelData data, SceneObject root)
    {
        root.AddComponent<CheckWinLoseGame>();
        root.AddComponent(new BotsAI { BotChanceAction = Bots.BotContent.ChanceAction(), BotSkill = data.botSkill ?? 1f });
        root.AddComponent(new PitchInfo { Width = data.pitch.width, Length = data.pitch.length, GoalDepth = PieceTuning.GoalDepth });
        root.AddComponent(new PitchGuard
        {
            HalfWidth = data.pitch.width * 0.5f,
            HalfLength = data.pitch.length * 0.5f,
            GoalHalfWidth = data.goalWidth * 0.5f,
            GoalDepth = PieceTuning.GoalDepth,
            CornerCut = data.pitch.cornerCut,
            Slack = PieceTuning.WallThickness * 0.5f,
        });

        BuildPitch(data, root.Transform);
        BuildWalls(data, root.Transform);
        BuildGoal(data, root.Transform, GoalGateType.Player);
        BuildGoal(data, root.Transform, GoalGateType.Bot);

        // The pitch's frame never moves: one draw per material for all its blocks, posts and nets.
        StaticBatch.Join(root, _m.Wall, _m.WallTop, _m.Post, _m.Net);
        for (var i = 0; i < data.corners.Count; i++)
        {
            BuildCorner(root.Transform, $"Corner{i + 1}", InsideWalls(data, i));
        }

        BuildBall(root.Transform, data.ball);
        for (var i = 0; i < data.footballers.Count; i++)
        {
            BuildFootballer(root.Transform, $"Footballer{i + 1}", data.footballers[i], bot: false);
        }

        for (var i = 0; i < data.bots.Count; i++)
        {
            BuildFootballer(root.Transform, $"Bot{i + 1}", data.bots[i], bot: true);
        }

        // An empty mark: the power-ups find the pitch's centre by its name.
        _ = new SceneObject("CenterPoint", root.Transform);
        var gift = new SceneObject("BusterSpawnPerimetr", root.Transform);
        gift.Transform.LocalPosition = new Vector3(data.giftArea.x, 0.01f, data.giftArea.z);
        gift.AddComponent(new MeshRenderer
        {
            Mesh = MeshFactory.Plane(data.giftArea.width, data.giftArea.length),
            Material = _m.Hidden,
            Visible = false,
        });

        // The power-ups: their managers on the root, and the effects each piece can take.
        Busters.BusterSceneBuilder.Build(root);
    }

    private void BuildPitch(LevelData data, Transform parent)
    {
        var w = data.pitch.width;
        var l = data.pitch.length;
        var pitch = new SceneObject("Pitch", parent) { Layer = GameLayers.Ground };

        // One slab under the whole field and the goals; its top is the ground at y = 0.
        var slab = new Vector3(w + 8f, 1f, l + (2f * PieceTuning.GoalDepth) + 8f);
        pitch.AddComponent(new BoxCollider { Size = slab, Center = new Vector3(0f, -0.5f, 0f), Friction = 0.2f });

        var grass = new SceneObject("Grass", pitch.Transform);
        grass.AddComponent(new MeshRenderer
        {
            Mesh = MeshFactory.Plane(w, l),
            Material = new Material(Color.White) { Name = "Grass", Picture = PitchPictures.Grass(w, l, data.goalWidth, data.pitch.cornerCut) },
        });

        var surround = new SceneObject("Surround", pitch.Transform);
        surround.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        // Wide enough that the camera framing the biggest pitch never sees past its edge.
        surround.AddComponent(new MeshRenderer { Mesh = MeshFactory.Plane(w + 120f, l + 120f), Material = _m.Surround });
    }

    private void BuildWalls(LevelData data, Transform parent)
    {
        var walls = new SceneObject("Walls", parent);
        var n = 0;
        foreach (var w in WallLayout(data))
        {
            Wall(walls.Transform, $"Wall{++n}", new Vector3(w.x, 0f, w.z), w.length, w.angle);
        }

        n = 0;
        foreach (var f in GapFillers.For(data))
        {
            Filler(walls.Transform, $"GapFiller{++n}", f);
        }
    }

    /// <summary>A low block closing a gap narrower than the ball: a wall to every piece, drawn as one.</summary>
    private void Filler(Transform parent, string name, GapFillers.Filler f)
    {
        var h = GapFillers.Height;
        var filler = new SceneObject(name, parent) { Tag = BorderTag, Layer = GameLayers.Walls };
        filler.Transform.LocalPosition = new Vector3(f.X, 0f, f.Z);
        filler.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, f.Angle, 0f);
        filler.AddComponent(new BoxCollider
        {
            Size = new Vector3(f.Length, h, f.Width),
            Center = new Vector3(0f, h * 0.5f, 0f),
            Friction = 0f,
        });
        var body = new SceneObject("Block", filler.Transform);
        body.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
        body.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(f.Length, h, f.Width), Material = _m.WallTop });
    }

    /// <summary>
    /// Every wall of the pitch as it is built, each <see cref="PieceTuning.WallThickness"/> thick: the two
    /// side walls, the four end walls beside the goal mouths, the four diagonals of cut corners (when
    /// cut), then the level's own blocks in their order. The level checker measures the same walls.
    /// </summary>
    public static List<WallData> WallLayout(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layout = new List<WallData>();
        var hw = data.pitch.width * 0.5f;
        var hl = data.pitch.length * 0.5f;
        var c = data.pitch.cornerCut;
        var t = PieceTuning.WallThickness;
        var gw = data.goalWidth * 0.5f;

        // Square corners: the side walls run past the ends to close them.
        var sideLen = (2f * (hl - c)) + (c > 0f ? 0f : 2f * t);
        foreach (var sx in new[] { -1f, 1f })
        {
            layout.Add(new WallData { x = sx * (hw + (t * 0.5f)), z = 0f, length = sideLen, angle = 90f });
        }

        var endLen = hw - c - gw;
        foreach (var sz in new[] { -1f, 1f })
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                layout.Add(new WallData { x = sx * (gw + (endLen * 0.5f)), z = sz * (hl + (t * 0.5f)), length = endLen, angle = 0f });
            }
        }

        if (c > 0f)
        {
            var diag = Vector3.Normalize(new Vector3(1f, 0f, 1f));
            foreach (var sz in new[] { -1f, 1f })
            {
                foreach (var sx in new[] { -1f, 1f })
                {
                    var centre = new Vector3(sx * (hw - (c * 0.5f)), 0f, sz * (hl - (c * 0.5f)))
                        + (new Vector3(sx * diag.X, 0f, sz * diag.Z) * (t * 0.5f));
                    var dx = sx / MathF.Sqrt(2f);
                    var dz = -sz / MathF.Sqrt(2f);
                    var angle = MathF.Atan2(-dz, dx) * (180f / MathF.PI);
                    layout.Add(new WallData { x = centre.X, z = centre.Z, length = (c * MathF.Sqrt(2f)) + t, angle = angle });
                }
            }
        }

        foreach (var extra in data.walls)
        {
            layout.Add(new WallData { x = extra.x, z = extra.z, length = extra.length, angle = extra.angle });
        }

        return layout;
    }

    /// <summary>A solid wall block along its local x, standing on the ground.</summary>
    private SceneObject Wall(Transform parent, string name, Vector3 pos, float length, float yawDegrees, Material? look = null, float height = PieceTuning.WallHeight)
    {
        var t = PieceTuning.WallThickness;
        var wall = new SceneObject(name, parent) { Tag = BorderTag, Layer = GameLayers.Walls };
        wall.Transform.LocalPosition = pos;
        wall.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        wall.AddComponent(new BoxCollider
        {
            Size = new Vector3(length, height, t),
            Center = new Vector3(0f, height * 0.5f, 0f),
            Friction = 0f,
        });
        if (look is null)
        {
            var body = new SceneObject("Block", wall.Transform);
            body.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
            body.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(length, height, t), Material = _m.Wall });
            var top = new SceneObject("Top", wall.Transform);
            top.Transform.LocalPosition = new Vector3(0f, height + 0.02f, 0f);
            top.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(length + 0.02f, 0.06f, t + (2f * WallTopOverhang)), Material = _m.WallTop });
        }
        else
        {
            var body = new SceneObject("Net", wall.Transform);
            body.Transform.LocalPosition = new Vector3(0f, PieceTuning.GoalHeight * 0.5f, 0f);
            body.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(length, PieceTuning.GoalHeight, 0.03f), Material = look });
        }

        return wall;
    }

    private void BuildGoal(LevelData data, Transform parent, GoalGateType side)
    {
        var hl = data.pitch.length * 0.5f;
        var gw = data.goalWidth;
        var d = PieceTuning.GoalDepth;
        var t = PieceTuning.WallThickness;
        var h = PieceTuning.GoalHeight;

        // The player defends "GoalgateA" (the bots attack it); local +z points out of the pitch.
        var name = side == GoalGateType.Player ? "GoalgateA" : "GoalgateB";
        var goal = new SceneObject(name, parent) { Layer = GameLayers.Goals };
        goal.Transform.LocalPosition = new Vector3(0f, 0f, side == GoalGateType.Player ? -hl : hl);
        goal.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, side == GoalGateType.Player ? 180f : 0f, 0f);
        goal.AddComponent(new GoalGates { _gateType = side });
        goal.AddComponent<ParticleEffect>();

        // The goal's volume: its front face is the goal line, its sides the posts. The goal counts the ball
        // once its centre is inside, so the volume must start exactly on the line.
        goal.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(gw, h, d),
            Center = new Vector3(0f, h * 0.5f, d * 0.5f),
        });

        // The whole goal, from the line to the back, is solid to the footballers and bots and open to the
        // ball: no piece but the ball ever goes in, and none can park in a net. A wall to them, they rebound off it.
        var keepOut = new SceneObject("KeepOut", goal.Transform) { Tag = BorderTag, Layer = GameLayers.GoalKeepOut };
        keepOut.Transform.LocalPosition = new Vector3(0f, 0f, (d + t) * 0.5f);
        keepOut.AddComponent(new BoxCollider
        {
            Size = new Vector3(gw + (2f * t), PieceTuning.FootballerHeight + 0.2f, d + t),
            Center = new Vector3(0f, (PieceTuning.FootballerHeight + 0.2f) * 0.5f, 0f),
            Friction = 0f,
        });

        // A closed box behind the line: back, sides as tall as the net, and a roof that only the ball meets.
        Wall(goal.Transform, "Back", new Vector3(0f, 0f, d + (t * 0.5f)), gw + (2f * t), 0f, _m.Net, h);
        var lid = new SceneObject("RoofBlock", goal.Transform) { Tag = BorderTag, Layer = GameLayers.GoalRoof };
        lid.Transform.LocalPosition = new Vector3(0f, h + (t * 0.5f), (d + t) * 0.5f);
        lid.AddComponent(new BoxCollider { Size = new Vector3(gw + (2f * t), t, d + t), Friction = 0f });
        foreach (var sx in new[] { -1f, 1f })
        {
            Wall(goal.Transform, sx < 0 ? "SideL" : "SideR", new Vector3(sx * ((gw * 0.5f) + (t * 0.5f)), 0f, (d + t) * 0.5f), d + t, 90f, _m.Net, h);
            var post = new SceneObject(sx < 0 ? "PostL" : "PostR", goal.Transform);
            post.Transform.LocalPosition = new Vector3(sx * ((gw * 0.5f) + 0.04f), h * 0.5f, 0.06f);
            post.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cylinder(0.075f, h, 12), Material = _m.Post });
        }

        var bar = new SceneObject("Crossbar", goal.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, h, 0.06f);
        bar.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 90f);
        bar.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cylinder(0.075f, gw + 0.23f, 12), Material = _m.Post });
        var roof = new SceneObject("Roof", goal.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, h, d * 0.5f);
        roof.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(gw, 0.02f, d), Material = _m.Net });

        // Shown while the goals are swapped: the goal in the colour of the side that scores there.
        SwapSign.Build(goal.Transform, side, gw, d, h);

        Effects.Add(goal.Transform, TypeParticle.Goal, new Vector3(0f, 0.3f, 0.5f), Effects.GoalFlash);
        Effects.Add(goal.Transform, TypeParticle.GoalConfeti1, new Vector3(-gw * 0.3f, 0.2f, 0.3f), ps => Effects.Confetti(ps, 0f));
        Effects.Add(goal.Transform, TypeParticle.GoalConfeti2, new Vector3(gw * 0.3f, 0.2f, 0.3f), ps => Effects.Confetti(ps, 0.18f));
    }

    /// <summary>Where corner <paramref name="index"/> stands; a blade that would turn through a wall is moved in, with a warning.</summary>
    private static LevelPoint InsideWalls(LevelData data, int index)
    {
        var at = data.corners[index];
        var spot = CornerSpot(data, index);
        if (MathF.Abs(spot.x - at.x) > 0.001f || MathF.Abs(spot.z - at.z) > 0.001f)
        {
            Log.WarningOnce($"{data.name}: corners[{index}] at ({at.x}, {at.z}) would turn its blade through a wall; it stands at ({spot.x:0.##}, {spot.z:0.##}) instead.");
        }

        return spot;
    }

    /// <summary>
    /// Where corner <paramref name="index"/> is built so that its spinning blade stays inside the walls:
    /// the level's spot, moved in when the blade would reach into or through a wall.
    /// </summary>
    public static LevelPoint CornerSpot(LevelData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        var at = data.corners[index];
        var hw = data.pitch.width * 0.5f;
        var hl = data.pitch.length * 0.5f;
        var c = data.pitch.cornerCut;
        var reach = PieceTuning.BladeReach + WallTopOverhang;
        var x = Math.Clamp(at.x, -MathF.Max(0f, hw - reach), MathF.Max(0f, hw - reach));
        var z = Math.Clamp(at.z, -MathF.Max(0f, hl - reach), MathF.Max(0f, hl - reach));
        if (c > 0f)
        {
            // A cut corner's wall runs along |x| + |z| = hw + hl - c.
            var over = MathF.Abs(x) + MathF.Abs(z) - (hw + hl - c - (reach * MathF.Sqrt(2f)));
            if (over > 0f)
            {
                x -= MathF.Sign(x) * over * 0.5f;
                z -= MathF.Sign(z) * over * 0.5f;
            }
        }

        return new LevelPoint { x = x, z = z };
    }

    /// <summary>The wall's darker top edge stands a little proud of its inner face.</summary>
    public const float WallTopOverhang = 0.02f;

    private void BuildCorner(Transform parent, string name, LevelPoint at)
    {
        var corner = new SceneObject(name, parent) { Layer = GameLayers.Walls };
        corner.Transform.LocalPosition = new Vector3(at.x, 0f, at.z);
        corner.AddComponent(new CapsuleCollider
        {
            Radius = PieceTuning.BladeLength,
            Height = 2f * PieceTuning.BladeLength,
            Center = new Vector3(0f, PieceTuning.BladeLength * 0.6f, 0f),
            Friction = 0f,
        });
        corner.AddComponent<Corner>();

        var hub = new SceneObject("Hub", corner.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        hub.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cylinder(0.2f, 0.6f, 16), Material = _m.Hub, CastsShadow = true });

        // The blade turns about its local forward axis, so that axis points up.
        var blade = new SceneObject("Blade", corner.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        blade.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        foreach (var yaw in new[] { 0f, 90f })
        {
            var arm = new SceneObject("Arm", blade.Transform);
            arm.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, yaw);
            arm.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(2f * PieceTuning.BladeLength, PieceTuning.BladeArmWidth, 0.14f), Material = _m.Blade, CastsShadow = true });
        }
    }

    private void BuildBall(Transform parent, LevelPoint at)
    {
        var r = PieceTuning.BallRadius;
        var ball = new SceneObject("Ball", parent) { Layer = GameLayers.Ball };
        ball.Transform.LocalPosition = new Vector3(at.x, r + PieceTuning.Hover, at.z);
        var body = ball.AddComponent(new Body
        {
            Mass = PieceTuning.BallMass,
            LinearDamping = PieceTuning.BallDamping,
            AngularDamping = 2f,
            UseGravity = false,
            Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation,
        });
        ball.AddComponent(new SphereCollider { Radius = r, Friction = 0f, Bounciness = 0.3f });
        ball.AddComponent<ParticleEffect>();
        ball.AddComponent<SoftBall>();
        ball.AddComponent(new BlobShadow { Radius = r * 1.2f, Opacity = 0.4f });

        var model = new SceneObject("Model", ball.Transform);
        model.AddComponent(new MeshRenderer { Mesh = MeshFactory.Sphere(r, 24, 16), Material = _m.Ball, CastsShadow = true });
        ball.AddComponent(new BallSpin { Body = body, Model = model.Transform, Radius = r });
        AimVisuals.AddBallFinder(ball, r);
        Effects.Add(ball.Transform, TypeParticle.Teleport, Vector3.Zero, Effects.Teleport);
    }

    private SceneObject BuildFootballer(Transform parent, string name, LevelPoint at, bool bot)
    {
        var r = PieceTuning.FootballerRadius;
        var h = PieceTuning.FootballerHeight;
        var so = new SceneObject(name, parent) { Layer = bot ? GameLayers.Bots : GameLayers.Target };
        so.Transform.LocalPosition = new Vector3(at.x, PieceTuning.Hover, at.z);

        // Bots face the camera (the player's goal); the player's side faces the bots' goal.
        so.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, bot ? 180f : 0f, 0f);
        so.AddComponent(new Body
        {
            Mass = PieceTuning.FootballerMass,
            LinearDamping = PieceTuning.FootballerDamping,
            AngularDamping = 5f,
            UseGravity = false,
            Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation,
        });
        so.AddComponent(new CapsuleCollider { Radius = r, Height = h, Center = new Vector3(0f, h * 0.5f, 0f), Friction = 0f, Bounciness = 0.3f });
        so.AddComponent<ParticleEffect>();
        var drawPath = so.AddComponent(new DrawPath { _renderPosY = PieceTuning.AimHeight });
        if (bot)
        {
            so.AddComponent<Bot>();
        }
        else
        {
            so.AddComponent<PowerPlayer>();
            so.AddComponent<FootBallPlayer>();
        }

        so.AddComponent(new BlobShadow { Radius = r * 1.25f, Opacity = 0.4f });
        BuildBodyModel(so.Transform, bot);
        JellyBody.Add(so.Transform.Find("Model")!.SceneObject);

        AimVisuals.Add(so.Transform, drawPath, bot, _m);

        var select = Effects.Add(so.Transform, TypeParticle.Select, new Vector3(0f, 0.05f, 0f), Effects.Select);
        var ring = new SceneObject("Ring", select.Transform);
        var ringRenderer = ring.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.58f, 0.05f, 32, 6), Material = _m.Ring, Visible = false });
        select.SceneObject.AddComponent(new SelectionRing { Sparks = select, Ring = ringRenderer });
        Effects.Add(so.Transform, TypeParticle.Teleport, new Vector3(0f, 0.6f, 0f), Effects.Teleport);
        // Stars over the head for a stun, flames and rings at the feet for double power: either side can get both against a friend.
        Effects.Add(so.Transform, TypeParticle.Stun, new Vector3(0f, 1.55f, 0f), Effects.Stun);
        Effects.AddPowerRings(Effects.Add(so.Transform, TypeParticle.PowerPlayer, new Vector3(0f, 0.1f, 0f), Effects.Power));
        return so;
    }

    /// <summary>
    /// An upright body with a head: a kit-coloured capsule, a trim band, skin head, hair cap and eyes. About 660
    /// triangles: a footballer stands 40 to 80 pixels tall, where finer meshes change no pixel of the outline and
    /// a software rasteriser pays for every triangle.
    /// </summary>
    private void BuildBodyModel(Transform parent, bool bot)
    {
        var kit = bot ? _m.Bot : _m.Player;
        var trim = bot ? _m.BotTrim : _m.PlayerTrim;
        var model = new SceneObject("Model", parent);

        var torso = new SceneObject("Torso", model.Transform);
        torso.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        torso.AddComponent(new MeshRenderer { Mesh = MeshFactory.Capsule(0.34f, 1.0f, 12, 3), Material = kit, CastsShadow = true });

        var band = new SceneObject("Trim", model.Transform);
        band.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        band.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.33f, 0.05f, 12, 3), Material = trim });
        var collar = new SceneObject("Collar", model.Transform);
        collar.Transform.LocalPosition = new Vector3(0f, 0.93f, 0f);
        collar.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.2f, 0.045f, 10, 3), Material = trim });

        var head = new SceneObject("Head", model.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.14f, 0f);
        head.AddComponent(new MeshRenderer { Mesh = MeshFactory.Sphere(0.23f, 12, 6), Material = _m.Skin, CastsShadow = true });
        var cap = new SceneObject("Hair", head.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.06f, -0.02f);
        cap.AddComponent(new MeshRenderer { Mesh = MeshFactory.Sphere(0.235f, 12, 6), Material = trim });
        foreach (var sx in new[] { -1f, 1f })
        {
            var eye = new SceneObject("Eye", head.Transform);
            eye.Transform.LocalPosition = new Vector3(sx * 0.08f, 0.0f, 0.2f);
            eye.AddComponent(new MeshRenderer { Mesh = MeshFactory.Sphere(0.04f, 5, 3), Material = _m.Eye });
        }

        // A number-like stripe on the back, readable from behind.
        var back = new SceneObject("Stripe", model.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 0.62f, -0.33f);
        back.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(0.12f, 0.34f, 0.04f), Material = trim });
    }
}
