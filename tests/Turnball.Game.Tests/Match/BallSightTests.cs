/*
 * Checks three helpers on small pitches built by a MatchRig: BallGuide.Trace for the struck ball's
 * way, BallGuide.TracePath for the footballer's own run, and BallFinder for the ring on a hidden
 * ball. Each test places its pieces inside the Build callback, steps the host, then compares the
 * results with distances worked out from the placed positions. The two tracers fill a buffer the
 * test supplies and return how many of its points count, so each test checks the count before it
 * reads the points. The test collection keeps these tests from running in parallel with others
 * that use the same "World".
 */
using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Match;

/// <summary>Where the aimed ball would go, and the ball kept in sight when a piece hides it.</summary>
[Collection("World")]
public sealed class BallSightTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory row, so each row starts on its own
    /// rig and Dispose ends it.
    /// </summary>
    private readonly MatchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0f, 2, 0f)]
    [InlineData(0.3f, 0f, 3, -1f)]
    [InlineData(0f, 3f, 0, 0f)]
    public void TheGuideFollowsTheBallOffTheFootballerAndOneWall(float ballX, float aimX, int corners, float bounceSide)
    {
        // Assigned inside the callback, so it is usable only once Build has run it.
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            footballer = MatchRig.Footballer(Vector3.Zero);
            MatchRig.Ball(new Vector3(ballX, 0.3f, 2f));
            MatchRig.Wall(new Vector3(2.5f, 0.5f, 4f), new Vector3(0.4f, 1f, 12f));
        });
        footballer.GetComponent<Turnball.Engine.Physics.Body>()!.LinearDamping = 1f;
        _rig.Host.Step(1);

        Span<Vector3> path = stackalloc Vector3[3];
        var count = BallGuide.Trace(footballer, Vector3.Normalize(new Vector3(aimX, 0f, 1f)), 10f, 6f, path);

        Assert.Equal(corners, count);
        // The row aiming along (3, 0, 1) passes about 1.9 from the ball at z = 2, so there is no
        // contact and no point to check.
        if (count == 0)
        {
            return;
        }

        Assert.Equal(new Vector3(ballX, 0.3f, 2f), path[0]);
        var first = path[1] - path[0];

        // Struck off centre the ball leaves away from the contact point, towards the wall; then comes back off it.
        Assert.Equal(MathF.Sign(ballX), MathF.Sign(first.X));
        // Wall centre 2.5 less half its thickness 0.2 less the ball's radius 0.3 puts the ball's
        // centre at x = 2.0 on the bounce.
        if (count == 3)
        {
            Assert.Equal(2.5f - 0.2f - 0.3f, path[1].X, 2);
            Assert.Equal(bounceSide, MathF.Sign((path[2] - path[1]).X));
            Assert.True((path[2] - path[1]).Z > 0f);
        }
        else
        {
            // With no wall in the way the single leg has the full length passed as the fourth
            // argument: from z = 2 to z = 8.
            Assert.Equal(6f, first.Length(), 2);
        }
    }

    public enum Way
    {
        /// <summary>Straight into the ball: its touch is on the ball.</summary>
        IntoTheBall,

        /// <summary>Into the wall and back off it at half the speed, short of anything else.</summary>
        OffTheWall,

        /// <summary>Too soft to reach the ball: it stops on the grass.</summary>
        ShortOfTheBall,
    }

    [Theory]
    [InlineData(Way.IntoTheBall)]
    [InlineData(Way.OffTheWall)]
    [InlineData(Way.ShortOfTheBall)]
    public void TheFootballersOwnWayEndsAtItsTouchOfTheBallOffTheWallsOrWhereItStops(Way way)
    {
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            footballer = MatchRig.Footballer(Vector3.Zero);
            MatchRig.Ball(new Vector3(0f, 0.3f, 4f));
            MatchRig.Wall(new Vector3(2.5f, 0.5f, 4f), new Vector3(0.4f, 1f, 12f));
        });
        var body = footballer.GetComponent<Turnball.Engine.Physics.Body>()!;
        body.LinearDamping = 1f;
        _rig.Host.Step(1);
        var radius = footballer.GetComponent<Turnball.Engine.Physics.CapsuleCollider>()!.Radius;
        // The slanted run meets the wall, whose near face is at x = 2.3, well before it could come
        // level with the ball at z = 4.
        var dir = way == Way.OffTheWall ? Vector3.Normalize(new Vector3(1f, 0f, 0.6f)) : Vector3.UnitZ;
        // Scaled by mass, so the number is the starting speed. With damping 1 a run coasts as many
        // metres as its speed: 2 stops at z = 2, while 8 would carry past the ball at z = 4.
        var strength = way == Way.ShortOfTheBall ? 2f * body.Mass : 8f * body.Mass;

        Span<Vector3> path = stackalloc Vector3[4];
        var count = BallGuide.TracePath(footballer, dir, strength, path, out var touch, out var ball);

        Assert.Equal(footballer.Transform.Position, path[0]);
        switch (way)
        {
            case Way.IntoTheBall:
                Assert.Equal(2, count);
                Assert.NotNull(ball);
                // The path follows the footballer's centre, so it ends one ball radius and one
                // footballer radius short of the ball's centre; the touch point lies on the ball's
                // surface, 0.3 from its centre.
                Assert.Equal(4f - 0.3f - radius, path[1].Z, 1);
                Assert.Equal(0.3f, touch.DistanceWitoutY(ball!.Transform.Position), 1);
                break;
            case Way.OffTheWall:
                Assert.Null(ball);
                Assert.Equal(3, count);
                Assert.Equal(2.5f - 0.2f - radius, path[1].X, 1);

                // Back off the wall, on along the pitch, at half the speed it had there: half the way it had left.
                var second = path[2] - path[1];
                Assert.True(second.X < 0f && second.Z > 0f, $"second leg {second}");
                var left = 8f - Vector3.Distance(path[0], path[1]);
                Assert.Equal(left * 0.5f / body.Mass, second.Length(), 1);
                break;
            case Way.ShortOfTheBall:
                Assert.Null(ball);
                Assert.Equal(2, count);
                Assert.Equal(2f, path[1].Z, 2);
                break;
        }
    }

    [Fact]
    public void ASoftShotThatStopsShortOfTheBallShowsNoGuide()
    {
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            footballer = MatchRig.Footballer(Vector3.Zero);
            MatchRig.Ball(new Vector3(0f, 0.3f, 5f));
        });
        footballer.GetComponent<Turnball.Engine.Physics.Body>()!.LinearDamping = 1f;
        _rig.Host.Step(1);

        Span<Vector3> path = stackalloc Vector3[3];
        // The ball is 5 away: 3 stops short and gives no points, 6 reaches it and gives two, as
        // this rig has no wall to add a corner.
        Assert.Equal(0, BallGuide.Trace(footballer, Vector3.UnitZ, 3f, 6f, path));
        Assert.Equal(2, BallGuide.Trace(footballer, Vector3.UnitZ, 6f, 6f, path));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void TheRingShowsTheBallOnlyWhileAPieceHidesIt(float footballerX, bool shown)
    {
        BallFinder finder = null!;
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            // The camera looks down at 55 degrees from behind, as in the game.
            var cam = new SceneObject("Camera");
            var rotation = MathUtil.FromEulerDegrees(55f, 0f, 0f);
            cam.Transform.Rotation = rotation;
            // Backing off 20 along the view direction puts the ball in the middle of the view. The
            // sight line then passes about 1.3 above the ground at z = -0.7, where the footballer
            // stands, so it blocks the view at x = 0 but not at x = 2.
            cam.Transform.Position = new Vector3(0f, 0.3f, 0f) - (Vector3.Transform(Vector3.UnitZ, rotation) * 20f);
            cam.AddComponent(new Camera { FieldOfView = 48f });

            var ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            var ring = new SceneObject("FinderRing", ball.Transform);
            // The ring starts hidden, so a shown ring can only come from the finder.
            ring.SetActive(false);
            finder = ball.SceneObject.AddComponent(new BallFinder { _ball = ball, _ring = ring });
            footballer = MatchRig.Footballer(new Vector3(footballerX, 0f, -0.7f));
        });
        _rig.Host.Step(2);

        Assert.Equal(shown, finder.IsShown);

        // Out of the way again: the ring goes.
        footballer.Transform.Position = new Vector3(3f, 0f, -0.7f);
        _rig.Host.Step(2);
        Assert.False(finder.IsShown);
    }
}
