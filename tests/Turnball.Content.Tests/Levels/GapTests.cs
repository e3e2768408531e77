using System.Globalization;
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// A gap beside a wall block: one narrower than the ball is closed, whatever hits it and however hard;
/// one as wide as the ball and narrower than a footballer is refused by the level checker. Between
/// them, every gap is either shut or refused, so no level the checker passes has a pocket only the ball gets into.
/// </summary>
[Collection("World")]
public sealed class GapTests
{
    /// <summary>The probe pitch's end wall by the bots' goal: its inner face.</summary>
    private const float EndWall = 6f;

    /// <summary>Where the pocket opens: the block runs from here to the side wall.</summary>
    private const float Mouth = 2.2f;

    /// <summary>8 x 12, goals 3 wide; a block 1.8 long along the end wall from the side wall, leaving a slot <paramref name="gap"/> wide.</summary>
    private static string Pocket(float gap, string blockX = "3.1", string length = "1.8", string angle = "0") => """
        {
          "name": "Pocket", "pitch": { "width": 8, "length": 12, "cornerCut": 0 },
          "goalWidth": 3, "walls": [ { "x": BX, "z": BZ, "length": BL, "angle": BA } ], "corners": [],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": -2, "z": -4 } ],
          "bots": [ { "x": -2, "z": 4 } ],
          "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
        }
        """.Replace("BZ", (EndWall - gap - (PieceTuning.WallThickness * 0.5f)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("BX", blockX, StringComparison.Ordinal).Replace("BL", length, StringComparison.Ordinal).Replace("BA", angle, StringComparison.Ordinal);

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.5f)]
    [InlineData(0.55f)]
    [InlineData(0.58f)]
    public void NoShotGetsTheBallIntoAGapNarrowerThanItself(float gap)
    {
        var entered = new List<string>();
        foreach (var speed in new[] { 2f, 4f, 8f, 15f, 30f, 50f })
        {
            foreach (var angle in new[] { 0f, 5f, 10f, 20f, 30f, 45f, 60f })
            {
                using var pitch = new ProbePitch(Pocket(gap));
                var ball = pitch.Ball;
                var body = ball.GetComponent<Body>()!;

                // Aimed at the slot's mouth from 1.5 m out, from along the end wall to steeply in.
                var a = angle * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var mouth = new Vector3(Mouth, ball.Transform.Position.Y, EndWall - (gap * 0.5f));
                ball.Transform.Position = mouth - (dir * 1.5f);
                pitch.Host.Step(1);
                body.Velocity = dir * speed;
                var deepest = 0f;
                for (var i = 0; i < 250; i++)
                {
                    pitch.Host.Step(1);
                    var p = ball.Transform.Position;
                    if (p.Z > EndWall - gap)
                    {
                        deepest = MathF.Max(deepest, p.X - Mouth);
                    }
                }

                // Its centre past the mouth by a little more than nothing: it is in the slot.
                if (deepest > 0.1f)
                {
                    entered.Add($"{speed} m/s at {angle}°: {deepest:0.00} m in");
                }
            }
        }

        Assert.True(entered.Count == 0, $"into a {gap} m slot: {string.Join("; ", entered)}");
    }

    [Fact]
    public void ABallPressedIntoANarrowSlotByAFootballerStaysOut()
    {
        using var pitch = new ProbePitch(Pocket(0.55f));
        var ball = pitch.Ball;
        var footballer = pitch.Piece("Footballer1");
        var y = ball.Transform.Position.Y;
        ball.Transform.Position = new Vector3(Mouth - 0.35f, y, EndWall - 0.3f);
        footballer.Transform.Position = new Vector3(Mouth - 1.6f, footballer.Transform.Position.Y, EndWall - 0.5f);
        pitch.Host.Step(1);
        footballer.GetComponent<Body>()!.Velocity = Vector3.Normalize(new Vector3(1f, 0f, 0.15f)) * 14f;
        for (var i = 0; i < 250; i++)
        {
            pitch.Host.Step(1);
            Assert.True(ball.Transform.Position.X < Mouth + 0.1f || ball.Transform.Position.Z < EndWall - 0.55f, $"in the slot at {ball.Transform.Position} after {i + 1} steps");
        }
    }

    /// <summary>What the checker says of a slot, and whether the builder closes it: never both open and passed.</summary>
    [Theory]
    [InlineData(0.3f, true, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(0.58f, true, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.65f, false, true)]
    [InlineData(0.75f, false, true)]
    [InlineData(0.8f, false, false)]
    public void TheCheckerRefusesEveryGapTheBallGetsIntoThatIsNotClosed(float gap, bool closed, bool refused)
    {
        var level = LevelLoader.Parse(Pocket(gap), "pocket.json");
        var fillers = GapFillers.For(level);
        var problems = LevelChecker.CheckPlay(level).Select(LevelChecker.Format).ToList();

        Assert.Equal(closed, fillers.Count == 1);
        Assert.Equal(refused, problems.Any(p => p.Contains("leaves a gap of", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("a block at 30° whose end comes near the end wall", "2.6", "1.4", "30", 0.45f)]
    [InlineData("a blade beside the side wall", null, null, null, 0.5f)]
    public void AFillerSpansTheNarrowPartAndNoMore(string what, string? x, string? length, string? angle, float gap)
    {
        var json = x is null
            ? Pocket(2f).Replace("\"corners\": []", $"\"corners\": [ {{ \"x\": {(4f - gap - PieceTuning.BladeLength).ToString(CultureInfo.InvariantCulture)}, \"z\": 0 }} ]", StringComparison.Ordinal)
            : Pocket(gap, x, length!, angle!);
        var level = LevelLoader.Parse(json, "probe.json");
        var shapes = GapFillers.Outlines(level);
        var filler = Assert.Single(GapFillers.For(level));

        // It reaches into the shapes it joins, and no point of it is a ball's width from every shape.
        var joined = shapes.Count(s => s.DistanceTo(new Vector2(filler.X, filler.Z)) < filler.Length);
        Assert.True(joined >= 2, $"{what}: joins {joined} shapes");
        var rad = filler.Angle * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
        var v = new Vector2(-u.Y, u.X);
        for (var i = -5; i <= 5; i++)
        {
            for (var j = -5; j <= 5; j++)
            {
                var p = new Vector2(filler.X, filler.Z) + (u * (filler.Length * 0.5f * i / 5f)) + (v * (filler.Width * 0.5f * j / 5f));
                var near = shapes.Where(s => s.DistanceTo(p) < GapFillers.Narrowest + GapFillers.Step).Take(2).Count();
                Assert.True(near == 2, $"{what}: the filler covers {p}, open room a ball's width from the shapes");
            }
        }
    }
}

/// <summary>The last guard: a ball no piece can get to goes back to the centre spot after some turns, and only such a ball.</summary>
[Collection("World")]
public sealed class StrandedBallTests
{
    /// <summary>A slot 0.7 wide along the end wall, which the checker refuses: the ball fits in it and nobody else.</summary>
    private static string Slot => """
        {
          "name": "Slot", "pitch": { "width": 8, "length": 12, "cornerCut": 0 },
          "goalWidth": 3, "walls": [ { "x": 3.1, "z": 5.125, "length": 1.8, "angle": 0 } ], "corners": [],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": -2, "z": -4 } ],
          "bots": [ { "x": -2, "z": 4 } ],
          "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
        }
        """;

    [Theory]
    [InlineData("deep in a slot no footballer fits", 3.5f, 5.65f, true)]
    [InlineData("out on the pitch", 1f, 1f, false)]
    [InlineData("against the side wall, in reach", -3.65f, 0f, false)]
    public void AnUntouchedBallOutOfEveryPiecesReachGoesBackToTheCentreSpot(string where, float x, float z, bool stranded)
    {
        using var log = Log.Capture();
        using var pitch = new ProbePitch(Slot);
        var ball = pitch.Ball;
        var returned = 0;
        pitch.Guard.BallStranded += () => returned++;
        ball.GetComponent<Body>()!.MovePosition(new Vector3(x, ball.Transform.Position.Y, z));
        pitch.Host.Step(3);

        // The turn it got there, then as many as it takes.
        var turns = Turnball.Game.Core.GameConfig.Instance!.GamePlay.ballStrandedTurns;
        for (var t = 0; t < turns; t++)
        {
            Turnball.Game.Core.GameManager.Instance.LevelStop();
        }

        Assert.Equal(0, returned);
        Turnball.Game.Core.GameManager.Instance.LevelStop();

        var at = ball.Transform.Position;
        Assert.Equal(stranded ? 1 : 0, returned);
        Assert.Equal(stranded, MathF.Abs(at.X) < 0.01f && MathF.Abs(at.Z) < 0.01f);
        Assert.Equal(stranded, log.Messages(LogLevel.Warning).Any(m => m.Contains("out of every piece's reach", StringComparison.Ordinal)));
        _ = where;
    }

    [Fact]
    public void ATouchResetsTheCount()
    {
        using var pitch = new ProbePitch(Slot);
        var ball = pitch.Ball;
        ball.GetComponent<Body>()!.MovePosition(new Vector3(3.5f, ball.Transform.Position.Y, 5.65f));
        pitch.Host.Step(3);

        // The turn it got there, then two it stayed.
        Turnball.Game.Core.GameManager.Instance.LevelStop();
        Turnball.Game.Core.GameManager.Instance.LevelStop();
        Turnball.Game.Core.GameManager.Instance.LevelStop();
        Assert.Equal(2, pitch.Guard.TurnsStranded);

        // The ball moved in a turn: it was not stranded that turn.
        ball.GetComponent<Body>()!.MovePosition(new Vector3(3.3f, ball.Transform.Position.Y, 5.65f));
        pitch.Host.Step(3);
        Turnball.Game.Core.GameManager.Instance.LevelStop();
        Assert.Equal(0, pitch.Guard.TurnsStranded);
    }
}
