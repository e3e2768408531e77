using System.Text.Json.Nodes;
using Turnball.Content.Levels;
using Turnball.Engine.Logging;

namespace Turnball.Content.Tests.Levels;

[Collection("World")]
public sealed class LevelLoaderTests
{
    private const string Good = """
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

    [Fact]
    public void ShippedLevelsAreValidAndVaried()
    {
        using var log = Log.Capture();
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(levels.Count >= 12, $"only {levels.Count} levels");
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());
        Assert.Equal(new[] { 1, 2 }, levels.Take(2).Select(l => l.isTutor ? l.numbTutor : 0));
        Assert.All(levels.Skip(2), l => Assert.False(l.isTutor));
        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.footballers.Count).Distinct().Order());
        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.bots.Count).Distinct().Order());
        Assert.Contains(levels, l => l.corners.Count > 0);
        Assert.Contains(levels, l => l.pitch.cornerCut > 0);
        Assert.Contains(levels, l => l.walls.Count > 0);
        Assert.True(levels.Select(l => (l.pitch.width, l.pitch.length)).Distinct().Count() >= 6);
    }

    [Theory]
    [InlineData("pitch.width", "40", "pitch.width")]
    [InlineData("goalWidth", "7.5", "goalWidth")]
    [InlineData("footballers", "[]", "footballers")]
    [InlineData("bots", "[{\"x\":0,\"z\":9}]", "bots[0]")]
    [InlineData("ball", "{\"x\":0,\"z\":-3}", "footballers[0]")]
    [InlineData("numbTutor", "-1", "numbTutor")]
    [InlineData("name", "\"Bad name!\"", "name")]
    [InlineData("giftArea.width", "30", "giftArea.width")]
    public void BadValueIsRejectedNamingTheField(string path, string value, string field)
    {
        var json = Patch(path, value);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "probe.json"));
        Assert.Equal(field, ex.Field);
        Assert.StartsWith($"probe.json: field '{field}': ", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"pitch\": { \"width\": 8,", "\"pitch\": { \"widht\": 8,", "pitch.widht")]
    [InlineData("\"ball\": { \"x\": 0,", "\"ball\": { \"x\": \"left\",", "ball.x")]
    public void BrokenJsonNamesTheField(string from, string to, string field)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Good.Replace(from, to, StringComparison.Ordinal), "probe.json"));
        Assert.Contains(field, ex.Field, StringComparison.Ordinal);
        Assert.Contains("probe.json", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SyntaxErrorNamesTheLine()
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Good.Replace("\"goalWidth\": 3,", "\"goalWidth\": 3", StringComparison.Ordinal), "probe.json"));
        Assert.True(ex.Message.Contains("(line 4)", StringComparison.Ordinal), ex.Message);
    }

    [Fact]
    public void CutCornerKeepsPiecesOutOfTheCut()
    {
        var pitch = new PitchData { width = 10, length = 16, cornerCut = 2 };
        Assert.True(LevelValidator.Inside(pitch, new LevelPoint { x = 3.5f, z = 6.5f }, 0.3f));
        Assert.False(LevelValidator.Inside(pitch, new LevelPoint { x = 4.5f, z = 7.5f }, 0.3f));
    }

    [Fact]
    public void FolderSkipsBadAndDuplicateFilesAndKeepsFileOrder()
    {
        var dir = Directory.CreateTempSubdirectory("turnball-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), Good.Replace("Probe", "Second", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "c.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "d.json"), "{ not json");

            using var log = Log.Capture();
            var levels = LevelLoader.LoadFolder(dir.FullName);

            Assert.Equal(new[] { "Probe", "Second" }, levels.Select(l => l.name));
            var errors = log.Messages(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains("c.json: field 'name'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("d.json", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static string Patch(string path, string value)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        var parts = path.Split('.');
        var node = root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            node = node[parts[i]]!.AsObject();
        }

        node[parts[^1]] = JsonNode.Parse(value);
        return root.ToJsonString();
    }
}
