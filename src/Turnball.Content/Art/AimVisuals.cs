using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match;

namespace Turnball.Content.Art;

/// <summary>
/// The aim drawing of one piece: the pull line on the grass ("LineRenderer1"), the shot line
/// ("LineRenderer2") and the arrow head at its tip ("PointArrow"). The shot line and the arrow are
/// drawn over everything, so a footballer never hides its own arrow when it aims up the pitch. The
/// configuration sets their shortest length and whether, for the player's side, they run from yellow
/// (a soft shot) to red (full power), like the power slider.
/// </summary>
public static class AimVisuals
{
    public static readonly Color Soft = Color.FromHex("#FFD23F");
    public static readonly Color Hard = Color.FromHex("#F0503C");

    /// <summary>The dotted, fading guide of where the ball would head, for the aiming control.</summary>
    public static BallGuide AddBallGuide(Transform parent, FootBallerForce aim)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var so = new SceneObject("BallGuide", parent);
        var line = so.AddComponent(new Polyline
        {
            UseWorldSpace = true,
            Dashed = true,
            StartWidth = 0.17f,
            EndWidth = 0.12f,
            StartColor = Color.White.WithAlpha(0.9f),
            EndColor = Color.White.WithAlpha(0f),
        });
        // The footballer's own way, in the player's aim colour, and the ring where it meets the ball.
        var path = new SceneObject("FootballerPath", parent).AddComponent(new Polyline
        {
            UseWorldSpace = true,
            Dashed = true,
            StartWidth = 0.13f,
            EndWidth = 0.13f,
            StartColor = PathColour.WithAlpha(0.85f),
            EndColor = PathColour.WithAlpha(0.85f),
        });
        var touch = new SceneObject("TouchMark", parent);
        touch.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.2f, 0.045f, 24, 6), Material = TouchRing });
        touch.SetActive(false);
        return so.AddComponent(new BallGuide { _aim = aim, _line = line, _pathLine = path, _touchMark = touch });
    }

    /// <summary>The footballer's way on the grass: a light blue that reads on both greens of the stripes.</summary>
    public static readonly Color PathColour = Color.FromHex("#9FD8FF");

    private static readonly Material TouchRing = new(Color.FromHex("#FFE066")) { Name = "BallGuideTouch", Unlit = true, Overlay = true };

    /// <summary>The ring that shows the ball through whatever hides it: white with a dark edge, and a faint fill.</summary>
    public static BallFinder AddBallFinder(SceneObject ball, float radius)
    {
        ArgumentNullException.ThrowIfNull(ball);
        // Drawn in this order: the dark edge, the faint fill, the white ring on top.
        var ring = new SceneObject("FinderRing", ball.Transform);
        ring.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(radius * 1.38f, radius * 0.26f, 32, 6), Material = FinderEdge });
        new SceneObject("Fill", ring.Transform).AddComponent(new MeshRenderer { Mesh = MeshFactory.Disc(radius * 1.3f, 32), Material = FinderFill });
        new SceneObject("White", ring.Transform).AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(radius * 1.38f, radius * 0.14f, 32, 6), Material = FinderRing });
        ring.SetActive(false);
        return ball.AddComponent(new BallFinder { _ring = ring, _ball = ball.GetComponent<SoftBall>() });
    }

    private static readonly Material FinderEdge = new(Color.FromHex("#23324A").WithAlpha(0.85f)) { Name = "BallFinderEdge", Unlit = true, Overlay = true };
    private static readonly Material FinderRing = new(Color.White) { Name = "BallFinderRing", Unlit = true, Overlay = true };
    private static readonly Material FinderFill = new(Color.White.WithAlpha(0.3f)) { Name = "BallFinderFill", Unlit = true, Overlay = true, DoubleSided = true };

    public static void Add(Transform piece, DrawPath path, bool bot, MatchMaterials materials)
    {
        ArgumentNullException.ThrowIfNull(piece);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(materials);
        var aim = bot ? Palette.AimBot : Palette.AimPlayer;
        new SceneObject("LineRenderer1", piece).AddComponent(new Polyline
        {
            UseWorldSpace = true,
            StartWidth = 0.07f,
            EndWidth = 0.03f,
            StartColor = aim.WithAlpha(0.9f),
            EndColor = aim.WithAlpha(0.35f),
        });
        new SceneObject("LineRenderer2", piece).AddComponent(new Polyline
        {
            UseWorldSpace = true,
            StartWidth = 0.2f,
            EndWidth = 0.16f,
            StartColor = aim,
            EndColor = aim,
            Overlay = true,
        });

        // Each piece tints its own arrow head.
        var look = (bot ? materials.AimArrowBot : materials.AimArrowPlayer).Clone();
        look.Overlay = true;
        var arrow = new SceneObject("PointArrow", piece);
        var tip = new SceneObject("Tip", arrow.Transform);
        tip.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        tip.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cone(0.3f, 0.62f, 16), Material = look });
        arrow.SetActive(false);

        if (!bot)
        {
            path._softColor = Soft;
            path._hardColor = Hard;
            path._arrowMaterial = look;
        }
    }
}
