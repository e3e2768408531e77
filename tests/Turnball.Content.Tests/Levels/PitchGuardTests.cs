/*
 * Fires, pushes and places pieces on a ProbePitch, a small level in a world of its own, to check
 * that the walls, the speed cap and PitchGuard keep them in play. Some tests drive a piece at the
 * walls and require that no "Pitch guard" warning appears, which shows the walls held without a
 * rescue. Others put a piece outside or on top of another and check where it ends up. The pitch
 * spans x from -4 to 4 and z from -6 to 6, with the goals beyond its ends.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>Nothing leaves the pitch: the walls, goals and blades hold the fastest ball, and whatever gets out anyway is put back.</summary>
[Collection("World")]
public sealed class PitchGuardTests
{
    /// <summary>Twice a doubled full shot (28 m/s), and then some: faster than anything in play.</summary>
    private const float Fastest = 60f;

    /// <summary>
    /// Each row is a start (x, z) and a direction (dx, dz). The direction is normalised, so only
    /// its ratio matters and every shot has the same speed. A start at z 6.6 is past the goal line
    /// at 6, so already in the goal.
    /// </summary>
    [Theory]
    [InlineData("goal back", 0f, 5f, 0f, 1f)]
    [InlineData("goal side, from inside the goal", 0f, 6.6f, 1f, 0f)]
    [InlineData("side wall", 0f, 0f, -1f, 0f)]
    [InlineData("cut corner", 1f, 3f, 1f, 1f)]
    [InlineData("past the blade", 1f, -1f, 1f, 0.6f)]
    [InlineData("into the blade", 0f, 0f, 1f, 0f)]
    public void ABallFiredFasterThanAnyShotStaysInside(string at, float x, float z, float dx, float dz)
    {
        using var log = Log.Capture();
        using var pitch = new ProbePitch();
        var ball = pitch.Ball;
        var body = ball.GetComponent<Body>()!;
        ball.Transform.Position = new Vector3(x, ball.Transform.Position.Y, z);
        pitch.Host.Step(1);

        // At 60 m/s and 0.02 s a step the ball covers 1.2 m per step, enough to jump a thin wall
        // if only its end positions were tested.
        body.Velocity = Vector3.Normalize(new Vector3(dx, 0f, dz)) * Fastest;
        for (var i = 0; i < 100; i++)
        {
            pitch.Host.Step(1);
            // Checked after every step, since a ball that got out could be back inside by the end.
            Assert.True(pitch.Guard.IsInside(ball.Transform.Position), $"{at}: out at {ball.Transform.Position} after {i + 1} steps");
        }

        // A ball put back by the guard would also pass the checks above, so the missing warning is
        // what proves the walls held.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Pitch guard", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pushes far past any shot (a tuning at its limits compounds them: the ball pushed off a footballer
    /// pressed against it gains speed on every touch) are held to the configured top speed, so the walls hold.
    /// </summary>
    [Theory]
    [InlineData("Ball", 100f)]
    [InlineData("Ball", 2000f)]
    [InlineData("Footballer1", 500f)]
    [InlineData("Bot1", 5000f)]
    public void NoPushCarriesAPiecePastTheTopSpeedOrOffThePitch(string name, float push)
    {
        using var log = Log.Capture();
        using var pitch = new ProbePitch();
        var piece = pitch.Piece(name);
        var body = piece.GetComponent<Body>()!;
        var cap = GameConfig.Instance!.GamePlay.maxPieceSpeed;
        pitch.Host.Step(1);
        // An impulse changes velocity by impulse over mass, so multiplying by the mass makes push
        // a plain speed change: 500 asks for 500 m/s from a light or a heavy piece alike.
        body.AddForce(Vector3.Normalize(new Vector3(0.3f, 0f, 1f)) * push * body.Mass, ForceMode.Impulse);
        var fastest = 0f;
        for (var i = 0; i < 100; i++)
        {
            pitch.Host.Step(1);
            // The peak is kept because collisions change the speed along the way, and the final
            // value could hide a moment above the cap.
            fastest = MathF.Max(fastest, body.Velocity.Length());
            Assert.True(pitch.Guard.IsInside(piece.Transform.Position), $"{name}: out at {piece.Transform.Position} after {i + 1} steps");
        }

        Assert.True(fastest <= cap + 0.01f, $"{name} moved at {fastest} m/s, over the top speed of {cap}");
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Pitch guard", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGoalHasARoofTheBallCannotPass()
    {
        using var pitch = new ProbePitch();
        var ball = pitch.Ball;
        var body = ball.GetComponent<Body>()!;

        // Free to rise, as a ball would be if its height were not locked: up and out through the top of the goal.
        body.Constraints = BodyConstraints.FreezeRotation;
        // Starts inside the goal, 0.5 past the line at z 6, and is then shot mostly upwards and
        // slightly towards the back.
        ball.Transform.Position = new Vector3(0f, 0.5f, 6.5f);
        pitch.Host.Step(1);
        body.Velocity = Vector3.Normalize(new Vector3(0f, 1f, 0.3f)) * Fastest;
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            pitch.Host.Step(1);
            // The highest point is tracked because the ball may have come down again by the last
            // step.
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }

        Assert.True(highest < PieceTuning.GoalHeight, $"reached {highest}");
    }

    /// <summary>
    /// The home coordinates are the ones ProbePitch.Json gives each piece, so they must change
    /// together with it.
    /// </summary>
    [Theory]
    [InlineData("Ball", 0f, 0f)]
    [InlineData("Footballer1", -2f, -4f)]
    [InlineData("Bot1", 2f, 4f)]
    public void APieceFoundOutsideTheWallsIsPutBackWithAWarning(string name, float homeX, float homeZ)
    {
        using var log = Log.Capture();
        using var pitch = new ProbePitch();
        var piece = pitch.Piece(name);
        var returned = new List<string>();
        pitch.Guard.PieceReturned += (b, _) => returned.Add(b.SceneObject.Name);

        // Three beyond the end line at z -6 and moving further out, so the guard has to cancel the
        // velocity as well as the position.
        piece.Transform.Position = new Vector3(1f, piece.Transform.Position.Y, -9f);
        piece.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, -3f);
        pitch.Host.Step(2);

        Assert.Equal(new Vector3(homeX, 0f, homeZ), ProbePitch.Flat(piece.Transform.LocalPosition));
        Assert.Equal(Vector3.Zero, piece.GetComponent<Body>()!.Velocity);
        Assert.Equal(new[] { name }, returned);
        // The text stops at "-9.0" because the piece may drift before the guard looks: one step at
        // 3 m/s moves it 0.06, to -9.06.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith($"Pitch guard: {name} of Probe was outside the walls at (1.00, -9.0", StringComparison.Ordinal));
        pitch.Host.Step(20);
        // Still one return after 20 more steps, so the piece stays where it was put and is not
        // fetched again.
        Assert.Single(returned);
    }

    [Fact]
    public void ABallOutsideGoesToTheCentreSpotBesideAFootballerStandingOnIt()
    {
        using var pitch = new ProbePitch();
        var footballer = pitch.Piece("Footballer1");
        footballer.Transform.Position = new Vector3(0f, footballer.Transform.Position.Y, 0f);
        var ball = pitch.Ball;
        ball.Transform.Position = new Vector3(20f, ball.Transform.Position.Y, 0f);
        pitch.Host.Step(2);

        var apart = ProbePitch.Flat(ball.Transform.Position - footballer.Transform.Position).Length();
        // The lower bound means the two do not overlap; the upper one means the ball still lands
        // close to the occupied spot.
        Assert.InRange(apart, PieceTuning.BallRadius + PieceTuning.FootballerRadius, 1.5f);
        Assert.True(pitch.Guard.IsInside(ball.Transform.Position));
    }

    [Fact]
    public void AFootballerMovedToTheCentreWhereTheBallLiesStandsBesideIt()
    {
        using var pitch = new ProbePitch();
        var footballer = pitch.Piece("Footballer1").GetComponent<FootBallPlayer>()!;
        var centre = pitch.Root.Transform.Find("CenterPoint")!;

        footballer.Teleport(centre);
        var apart = ProbePitch.Flat(footballer.Transform.Position - pitch.Ball.Transform.Position).Length();
        // Measured straight after Teleport, before any step, so the gap comes from the placement
        // and not from physics pushing the pieces apart.
        Assert.InRange(apart, PieceTuning.BallRadius + PieceTuning.FootballerRadius + PitchGuard.Clearance, 1f);

        // And nothing moves once the turn is played out: no push from pieces put one inside the other.
        pitch.Host.Step(50);
        Assert.Equal(Vector3.Zero, ProbePitch.Flat(pitch.Ball.Transform.Position));
    }

    /// <summary>
    /// The pitch is 4 by 6 from its centre. (3.8, 0) and (0, -5.8) lie 0.2 from a straight wall,
    /// while (-3, 5) is 1 from both walls and too close only to the cut corner.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, false)]
    [InlineData(3.8f, 0f, true)]
    [InlineData(0f, -5.8f, true)]
    [InlineData(-3f, 5f, true)]
    public void ACornerBladeAlwaysTurnsInsideTheWalls(float x, float z, bool moved)
    {
        // Opened before the pitch is built, because the warning about a moved blade is logged
        // during the build.
        using var log = Log.Capture();
        // The search text must match ProbePitch.Json exactly; otherwise Replace changes nothing
        // and the blade stays at (3, 0).
        var json = ProbePitch.Json.Replace("\"corners\": [ { \"x\": 3, \"z\": 0 } ]", $"\"corners\": [ {{ \"x\": {x}, \"z\": {z} }} ]", StringComparison.Ordinal);
        using var pitch = new ProbePitch(json);
        var at = pitch.Root.GetComponentInChildren<Corner>()!.Transform.LocalPosition;

        // Half the pitch 4 x 6, corners cut 1.5 along both walls; the blade's tip and the wall's top edge.
        var reach = PieceTuning.BladeReach + LevelSceneBuilder.WallTopOverhang;
        Assert.True(4f - MathF.Abs(at.X) >= reach - 0.001f, $"x {at.X}");
        Assert.True(6f - MathF.Abs(at.Z) >= reach - 0.001f, $"z {at.Z}");
        // The cut runs along |x| + |z| = 8.5, and dividing by the square root of 2 turns the
        // remainder into a distance. For (-3, 5) that is 0.5 / 1.414, about 0.35.
        Assert.True((4f + 6f - 1.5f - MathF.Abs(at.X) - MathF.Abs(at.Z)) / MathF.Sqrt(2f) >= reach - 0.001f, $"at {at}");
        Assert.Equal(moved, log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Probe: corners[0] at ", StringComparison.Ordinal)));
        if (!moved)
        {
            // A blade that already fits must stay exactly where the level file puts it.
            Assert.Equal(new Vector3(x, 0f, z), at);
        }
    }
}
