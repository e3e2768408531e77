using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Turnball.Content.Art;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>What the level checker finds beyond the format: what would break play on a pitch as it is built.</summary>
[Collection("World")]
public sealed class LevelCheckerTests
{
    /// <summary>8 x 13, goals 3 wide, the ball on the spot, a footballer and a bot on the centre line.</summary>
    private const string Plain = """
        {
          "name": "Probe", "isTutor": false, "numbTutor": 0,
          "pitch": { "width": 8, "length": 13, "cornerCut": 0 },
          "goalWidth": 3, "walls": [], "corners": [],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": 0, "z": -3 } ],
          "bots": [ { "x": 0, "z": 3 } ],
          "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
        }
        """;

    private static string Level06 => File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "level06.json"));

    private static string Patch(string json, string field, string value)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        root[field] = JsonNode.Parse(value);
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    private static List<string> Problems(string json) =>
        LevelChecker.CheckPlay(LevelLoader.Parse(json, "probe.json")).Select(LevelChecker.Format).ToList();

    [Fact]
    public void EveryShippedLevelPassesTheChecks()
    {
        var report = LevelChecker.CheckPaths([LevelLoader.DefaultFolder]);

        Assert.Equal(Directory.GetFiles(LevelLoader.DefaultFolder, "*.json").Length, report.Checked);
        Assert.True(report.AllGood, string.Join('\n', report.Problems.Select(LevelChecker.Format)));
    }

    /// <summary>
    /// Level 6's blocks (1.6 long) near the side walls: at 2.55 the slot beside each is 0.65, which the ball
    /// gets into and no footballer; as shipped (2.4) it is 0.8, room for a footballer. Nearer the walls the
    /// slot is narrower than the ball and only a notch in the wall to it.
    /// </summary>
    [Theory]
    [InlineData(2.4f, null)]
    [InlineData(2.55f, "0.65")]
    [InlineData(2.75f, null)]
    [InlineData(3f, null)]
    public void Level6WithItsBlocksMovedOutLeavesThePocketTheBallFitsAndNoFootballer(float x, string? gap)
    {
        var at = x.ToString(CultureInfo.InvariantCulture);
        var json = Level06.Replace("\"x\": -2.4,", $"\"x\": -{at},", StringComparison.Ordinal).Replace("\"x\": 2.4,", $"\"x\": {at},", StringComparison.Ordinal);
        var lines = json.Split('\n');
        int LineOf(string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal)) + 1;

        var problems = Problems(json);

        if (gap is null)
        {
            Assert.Empty(problems);
            return;
        }

        Assert.Equal(
            [
                $"probe.json:{LineOf($"\"x\": -{at},") - 1}: walls[0]: leaves a gap of {gap} to the left side wall: the ball (0.6 across) gets in and no footballer (0.76 across) fits",
                $"probe.json:{LineOf($"\"x\": {at},") - 1}: walls[1]: leaves a gap of {gap} to the right side wall: the ball (0.6 across) gets in and no footballer (0.76 across) fits",
            ],
            problems);
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // A footballer standing in a block; the ball inside a blade's turn.
        { "walls", "[{\"x\":0,\"z\":-3,\"length\":1,\"angle\":0}]", "footballers[0]", "overlaps walls[0]" },
        { "corners", "[{\"x\":0.9,\"z\":0}]", "ball", "overlaps corners[0]" },

        // Blocks from wall to wall across the pitch: the bot and the bots' goal are shut off from the ball.
        { "walls", "[{\"x\":-2,\"z\":1.5,\"length\":4,\"angle\":0},{\"x\":2,\"z\":1.5,\"length\":4,\"angle\":0}]", "bots[0]", "walled off from the ball" },
        { "walls", "[{\"x\":-2,\"z\":1.5,\"length\":4,\"angle\":0},{\"x\":2,\"z\":1.5,\"length\":4,\"angle\":0}]", "walls", "reach the bots' goal" },

        // Gaps the ball fits and no footballer: between two blocks, a block along a side wall, a blade and a side wall.
        { "walls", "[{\"x\":-1.25,\"z\":1.5,\"length\":1.8,\"angle\":0},{\"x\":1.25,\"z\":1.5,\"length\":1.8,\"angle\":0}]", "walls[1]", "leaves a gap of 0.7 to walls[0]" },
        { "walls", "[{\"x\":3.125,\"z\":0,\"length\":3,\"angle\":90}]", "walls[0]", "leaves a gap of 0.7 to the right side wall" },
        { "corners", "[{\"x\":2.45,\"z\":-1}]", "corners[0]", "leaves a gap of 0.7 to the right side wall" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void WhatBreaksPlayIsNamedOnItsLine(string part, string value, string field, string reason)
    {
        var json = Patch(Plain, part, value);
        var level = LevelLoader.Parse(json, "probe.json");

        var problems = LevelChecker.CheckPlay(level);

        var problem = Assert.Single(problems, p => p.Problem.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(field, problem.Field);
        Assert.Equal(level.LineOf(field), problem.Line);
        Assert.NotNull(problem.Line);
    }

    [Fact]
    public void PiecesInEachOtherOrOutsideTheWallsAreFoundWithTheirRealSizes()
    {
        // Past what the file format lets through, straight on the level's data.
        var level = LevelLoader.Parse(Plain, "probe.json");
        level.bots[0] = new LevelPoint { x = 0.6f, z = 0.2f };
        level.footballers[0] = new LevelPoint { x = 4.2f, z = -3f };

        var problems = LevelChecker.CheckPlay(level).Select(p => (p.Field, p.Problem)).ToList();

        Assert.Contains(("footballers[0]", "(4.2, -3) is outside the walls"), problems);
        Assert.Contains(("bots[0]", "overlaps ball"), problems);

        // 0.68 apart is touching (0.3 + 0.38), not overlapping.
        level.bots[0] = new LevelPoint { x = 0.681f, z = 0f };
        Assert.DoesNotContain(LevelChecker.CheckPlay(level), p => p.Field == "bots[0]");
    }

    [Fact]
    public void TheCheckerMeasuresThePiecesAndWallsAsTheyAreBuilt()
    {
        var level = LevelLoader.Parse(Patch(Patch(Level06, "corners", "[{\"x\":0,\"z\":5}]"), "name", "\"Probe\""), "probe.json");
        using var host = new HeadlessHost();
        SceneObject? root = null;
        host.Build(w =>
        {
            var holder = new SceneObject(w, "LevelManager");
            root = new LevelSceneBuilder(new MatchMaterials()).Build(level, holder.Transform);
        });

        Assert.Equal(LevelChecker.BallRadius, root!.GetComponentInChildren<SoftBall>()!.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(LevelChecker.FootballerRadius, root.GetComponentInChildren<FootBallPlayer>()!.GetComponent<CapsuleCollider>()!.Radius);
        Assert.Equal(LevelChecker.FootballerRadius, root.GetComponentInChildren<Turnball.Game.Bots.Bot>()!.GetComponent<CapsuleCollider>()!.Radius);
        Assert.Equal(LevelChecker.CornerRadius, root.GetComponentInChildren<Corner>()!.GetComponent<CapsuleCollider>()!.Radius);

        var built = root.Transform.Find("Walls")!.SceneObject.GetComponentsInChildren<BoxCollider>();
        var layout = LevelSceneBuilder.WallLayout(level);
        Assert.Equal(layout.Count, built.Count);
        for (var i = 0; i < built.Count; i++)
        {
            var at = built[i].Transform.Position;
            Assert.Equal(new Vector2(layout[i].x, layout[i].z), new Vector2(at.X, at.Z));
            Assert.Equal(new Vector2(layout[i].length, PieceTuning.WallThickness), new Vector2(built[i].Size.X, built[i].Size.Z));
        }
    }
}
