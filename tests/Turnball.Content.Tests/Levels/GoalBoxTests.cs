/*
 * Fires footballers, bots and balls at goals on freshly built probe pitches and judges them by
 * where they end up and which goals are reported. Each trial builds its own ProbePitch, puts one
 * piece in place, steps the host and reads the result, so no trial inherits positions from the one
 * before. The ball tests hang a local handler on the static GameManager.onGoal event and take it
 * off in a finally block, because a handler left behind could still hear goals of later trials.
 * The sweeps gather failures in a list and assert once at the end, so one run reports each failing
 * combination.
 */
using System.Globalization;
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Physics;
using Turnball.Game.Core;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// A goal is the ball's alone: no footballer or bot gets in, shot at the mouth from any angle at any speed,
/// while the ball still does; and a ball resting anywhere over the line between the posts has scored, on
/// every shape of pitch a level may have.
/// </summary>
[Collection("World")]
public sealed class GoalBoxTests
{
    /// <summary>The probe pitch (12 long): the bots' goal line at z = 6, the mouth 3 wide.</summary>
    private const float Line = 6f;

    [Theory]
    [InlineData("Footballer1", 5f)]
    [InlineData("Footballer1", 14f)]
    [InlineData("Footballer1", 28f)]
    [InlineData("Bot1", 14f)]
    [InlineData("Bot1", 40f)]
    public void NoFootballerOrBotGetsIntoAGoalFromAnyAngle(string name, float speed)
    {
        var inside = new List<string>();
        foreach (var angle in new[] { -75f, -50f, -25f, 0f, 25f, 50f, 75f })
        {
            foreach (var aimX in new[] { -1.2f, 0f, 1.2f })
            {
                using var pitch = new ProbePitch();
                var piece = pitch.Piece(name);
                var body = piece.GetComponent<Body>()!;
                // The angle is measured from the +Z axis, so 0 runs straight at the bots' goal and
                // the sine and cosine give a direction of length 1, which makes the speed below
                // true metres per second.
                var a = angle * MathF.PI / 180f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var target = new Vector3(aimX, piece.Transform.Position.Y, Line);
                // The start is backed off along the shot itself, so the path crosses the line at
                // aimX whatever the angle. At 75° that is 1.74 to the side and only 0.47 short of
                // the line.
                piece.Transform.Position = target - (dir * 1.8f);
                pitch.Host.Step(1);
                body.Velocity = dir * speed;
                var deepest = float.MinValue;
                // Every step is examined, not just the last, because a piece that goes in and
                // bounces back out has still been inside.
                for (var i = 0; i < 150; i++)
                {
                    pitch.Host.Step(1);
                    var p = piece.Transform.Position;
                    // Only positions between the posts count, 1.5 being half the mouth. A piece
                    // that never gets there leaves deepest at float.MinValue, which passes the
                    // check below.
                    if (MathF.Abs(p.X) < 1.5f)
                    {
                        deepest = MathF.Max(deepest, p.Z - Line);
                    }
                }

                if (deepest > 0f)
                {
                    inside.Add($"{angle}° at x {aimX}: {deepest:0.00} m over the line");
                }
            }
        }

        Assert.True(inside.Count == 0, $"{name} at {speed} m/s got into the goal: {string.Join("; ", inside)}");
    }

    [Theory]
    [InlineData(-50f)]
    [InlineData(0f)]
    [InlineData(50f)]
    public void TheBallStillGoesIn(float angle)
    {
        using var pitch = new ProbePitch();
        var goals = new List<GoalGateType>();
        void Count(GoalGateType g) => goals.Add(g);
        GameManager.onGoal += Count;
        try
        {
            var ball = pitch.Ball;
            var a = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            ball.Transform.Position = new Vector3(0f, ball.Transform.Position.Y, Line) - (dir * 1.8f);
            pitch.Host.Step(1);
            ball.GetComponent<Body>()!.Velocity = dir * 8f;
            pitch.Host.Step(100);
        }
        finally
        {
            GameManager.onGoal -= Count;
        }

        // Comparing the whole list checks three things at once: a goal was reported, it was
        // reported once, and the goal at positive z counts for the player.
        Assert.Equal([GoalGateType.Player], goals);
    }

    /// <summary>
    /// The doubled dollar sign leaves single braces as plain JSON and fills in only the double
    /// ones. The pieces stand at fixed spots near the middle, so the same layout serves pitches
    /// from 6 x 10 upwards.
    /// </summary>
    private static string Shape(float width, float length, float cut, float goal, string corners) => $$"""
        {
          "name": "Shape", "pitch": { "width": {{F(width)}}, "length": {{F(length)}}, "cornerCut": {{F(cut)}} },
          "goalWidth": {{F(goal)}}, "walls": [], "corners": [ {{corners}} ],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": -1.5, "z": -2 }, { "x": 0, "z": -3 }, { "x": 1.5, "z": -1.5 } ],
          "bots": [ { "x": 1.5, "z": 2 }, { "x": 0, "z": 3 }, { "x": -1.5, "z": 1.5 } ],
          "giftArea": { "x": 0, "z": 0, "width": 3, "length": 4 }
        }
        """;

    /// <summary>
    /// A culture that writes 1,5 for 1.5 would break the JSON, so numbers are always written with a
    /// point.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(6f, 10f, 1.5f, 1.5f, "{ \"x\": -1.6, \"z\": 3.2 }, { \"x\": 1.6, \"z\": -3.2 }")]
    [InlineData(6f, 10f, 0f, 4f, "")]
    [InlineData(20f, 30f, 5f, 9f, "")]
    [InlineData(20f, 10f, 2.5f, 14f, "")]
    [InlineData(7f, 11f, 0.5f, 2.6f, "{ \"x\": 2.5, \"z\": 4.5 }")]
    public void ABallRestingOverTheLineBetweenThePostsHasScoredOnEveryShape(float width, float length, float cut, float goal, string corners)
    {
        var missed = new List<string>();
        // The ball's radius is 0.3, so this puts its edge 0.01 clear of the post. A goal 1.5 wide
        // gives 0.75 - 0.31 = 0.44 either side of the middle.
        var half = (goal * 0.5f) - 0.31f;
        foreach (var side in new[] { 1f, -1f })
        {
            // At 0.05 and 0.24 part of the ball is still on the pitch side of the line; at 0.5 and
            // 0.9 all of it is over.
            foreach (var over in new[] { 0.05f, 0.24f, 0.5f, 0.9f })
            {
                foreach (var x in new[] { -half, 0f, half })
                {
                    using var pitch = new ProbePitch(Shape(width, length, cut, goal, corners));
                    var goals = new List<GoalGateType>();
                    void Count(GoalGateType g) => goals.Add(g);
                    GameManager.onGoal += Count;
                    try
                    {
                        var ball = pitch.Ball;
                        ball.GetComponent<Body>()!.MovePosition(new Vector3(x, ball.Transform.Position.Y, side * ((length * 0.5f) + over)));
                        pitch.Host.Step(10);
                    }
                    finally
                    {
                        GameManager.onGoal -= Count;
                    }

                    // No goal and a goal counted twice are both failures.
                    if (goals.Count != 1)
                    {
                        missed.Add($"{(side > 0 ? "bots'" : "player's")} goal, {over} m over at x {x:0.00}: {goals.Count} goals");
                    }
                }
            }
        }

        Assert.True(missed.Count == 0, string.Join("; ", missed));
    }
    [Theory]
    [InlineData(6f, 10f, 1.5f, 1.5f, "{ \"x\": -1.6, \"z\": 3.2 }, { \"x\": 1.6, \"z\": -3.2 }")]
    [InlineData(8f, 12f, 0f, 3f, "")]
    public void ABallRolledSlowlyOverTheLineAndStoppingThereHasScored(float width, float length, float cut, float goal, string corners)
    {
        var wrong = new List<string>();
        var half = (goal * 0.5f) - 0.31f;
        foreach (var x in new[] { -half, 0f, half })
        {
            foreach (var angle in new[] { -30f, 0f, 30f })
            {
                foreach (var speed in new[] { 0.7f, 1.1f, 2f })
                {
                    using var pitch = new ProbePitch(Shape(width, length, cut, goal, corners));
                    var goals = new List<GoalGateType>();
                    void Count(GoalGateType g) => goals.Add(g);
                    GameManager.onGoal += Count;
                    float rest;
                    try
                    {
                        var ball = pitch.Ball;
                        var body = ball.GetComponent<Body>()!;
                        var line = length * 0.5f;
                        var a = angle * MathF.PI / 180f;
                        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                        ball.Transform.Position = new Vector3(x, ball.Transform.Position.Y, line) - (dir * 0.5f);
                        pitch.Host.Step(1);
                        // The loop below may not stop on Magnitude during its first two steps, so
                        // a zero read before the push takes effect is not mistaken for a ball at
                        // rest.
                        body.Velocity = dir * speed;
                        // Until it scores (the pitch is then reset) or comes to rest.
                        for (var i = 0; i < 150 && goals.Count == 0 && (i < 2 || ball.Magnitude > 0f); i++)
                        {
                            pitch.Host.Step(1);
                        }

                        rest = ball.Transform.Position.Z - line;
                        var over = rest > 0f && MathF.Abs(ball.Transform.Position.X) < goal * 0.5f;
                        // A ball that stops short or wide without a goal is fine. The resting
                        // place matters only when nothing was scored, since a goal resets the
                        // pitch and moves the ball.
                        if (goals.Count > 1 || (goals.Count == 0 && over))
                        {
                            wrong.Add($"x {x:0.00}, {angle}°, {speed} m/s: rests {rest:0.00} m past the line at x {ball.Transform.Position.X:0.00}, {goals.Count} goals");
                        }
                    }
                    finally
                    {
                        GameManager.onGoal -= Count;
                    }
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
