/*
 * Pins down which level files LevelLoader accepts and how it words a refusal. Most tests take the
 * small valid level in Good, spoil one thing through Patch or a text replacement, and compare the
 * field, line and problem carried by the LevelFormatException. Two sweeps instead walk a shipped
 * level, list its paths with Numbers or Nodes, and use Set to ruin one value at a time in a newly
 * parsed copy. The folder tests write files to a temporary directory and read the captured log,
 * since LoadFolder skips a bad file and logs it where Parse throws.
 */
using System.Text.Json.Nodes;
using Turnball.Content.Levels;
using Turnball.Engine.Logging;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so these never run beside the others
/// marked World, which build whole matches.
/// </summary>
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
        // Bad files are skipped rather than thrown, so without the captured log a broken shipped
        // level would only show as a lower count.
        using var log = Log.Capture();
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(levels.Count >= 12, $"only {levels.Count} levels");
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());
        // The first two levels must be the tutorials, numbered 1 and 2 in that order; a level not
        // marked as one reads as 0 here and fails.
        Assert.Equal(new[] { 1, 2 }, levels.Take(2).Select(l => l.isTutor ? l.numbTutor : 0));
        Assert.All(levels.Skip(2), l => Assert.False(l.isTutor));
        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.footballers.Count).Distinct().Order());
        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.bots.Count).Distinct().Order());
        Assert.Contains(levels, l => l.corners.Count > 0);
        Assert.Contains(levels, l => l.pitch.cornerCut > 0);
        Assert.Contains(levels, l => l.walls.Count > 0);
        Assert.True(levels.Select(l => (l.pitch.width, l.pitch.length)).Distinct().Count() >= 6);
    }

    /// <summary>
    /// The path that is spoiled and the field that is blamed can differ. A bot at z 9 is off a
    /// pitch that ends at 6.5, so the entry bots[0] is named, and a ball put on the footballer at
    /// (0, -3) is reported against footballers[0].
    /// </summary>
    [Theory]
    [InlineData("pitch.width", "40", "pitch.width")]
    [InlineData("goalWidth", "7.5", "goalWidth")]
    [InlineData("footballers", "[]", "footballers")]
    [InlineData("bots", "[{\"x\":0,\"z\":9}]", "bots[0]")]
    [InlineData("ball", "{\"x\":0,\"z\":-3}", "footballers[0]")]
    [InlineData("numbTutor", "-1", "numbTutor")]
    [InlineData("name", "\"Bad name!\"", "name")]
    [InlineData("giftArea.width", "30", "giftArea.width")]
    [InlineData("botSkill", "0", "botSkill")]
    [InlineData("botSkill", "2.5", "botSkill")]
    [InlineData("botSkill", "-1", "botSkill")]
    [InlineData("botSkill", "\"weak\"", "botSkill")]
    public void BadValueIsRejectedNamingTheField(string path, string value, string field)
    {
        var json = Patch(path, value);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "probe.json"));
        Assert.Equal(field, ex.Field);
        Assert.StartsWith($"probe.json: line {ex.Line}, field '{field}': ", ex.Message, StringComparison.Ordinal);
        // The prefix check above inserts ex.Line itself, so it could agree with a message that has
        // no number; this makes sure there is one.
        Assert.NotNull(ex.Line);
    }

    /// <summary>
    /// Good's goal lines lie at z 6.5 and -6.5 with mouths from x -1.5 to 1.5. The wall turned by
    /// 90 reaches from z -6.2 to -3.8, the one at x 3 reaches x 5 where the pitch ends at 4, and
    /// 1e39 is beyond what a float can hold.
    /// </summary>
    public static TheoryData<string, string, string> BadWalls => new()
    {
        // Across the mouth of the bots' goal, half a metre in front of it: that goal could never be scored.
        { "[{\"x\":0,\"z\":6,\"length\":2,\"angle\":0}]", "walls[0]", "goal mouth" },
        // Turned along the pitch, its end pokes into the player's mouth.
        { "[{\"x\":0.5,\"z\":-5,\"length\":2.4,\"angle\":90}]", "walls[0]", "goal mouth" },
        { "[{\"x\":0,\"z\":0,\"length\":1,\"angle\":1e39}]", "walls[0].angle", "not a finite number" },
        { "[{\"x\":0,\"z\":0,\"length\":1,\"angle\":400}]", "walls[0].angle", "outside -360 to 360" },
        { "[{\"x\":3,\"z\":0,\"length\":4,\"angle\":0}]", "walls[0]", "outside the pitch" },
        { "[" + string.Join(",", Enumerable.Repeat("{\"x\":0,\"z\":0,\"length\":1,\"angle\":0}", LevelValidator.MaxWalls + 1)) + "]", "walls", "more than 16" },
    };

    [Theory]
    [MemberData(nameof(BadWalls))]
    public void WallsOverAGoalMouthOffThePitchOrTooManyAreRefused(string walls, string field, string reason)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Patch("walls", walls), "probe.json"));

        Assert.Equal(field, ex.Field);
        // Several cases share the field walls[0], so only the reason shows that the intended rule
        // refused the wall.
        Assert.Contains(reason, ex.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("pitch")]
    [InlineData("giftArea")]
    public void ALeftOutPartIsReportedMissing(string part)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        root.Remove(part);

        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(root.ToJsonString(), "probe.json"));

        Assert.Equal((part, "is missing"), (ex.Field, ex.Problem));
    }

    /// <summary>
    /// A number left out could easily be read as 0 and reported as out of range, which would send
    /// the level's author looking for a value that is not there.
    /// </summary>
    [Theory]
    [InlineData("goalWidth")]
    [InlineData("pitch.width")]
    [InlineData("pitch.length")]
    [InlineData("giftArea.width")]
    public void ALeftOutNumberIsReportedMissingNotOutOfRange(string field)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        // One part means the field sits at the top of the file; with two, the first names the
        // object to remove the second from.
        var parts = field.Split('.');
        (parts.Length == 1 ? root : root[parts[0]]!.AsObject()).Remove(parts[^1]);

        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(root.ToJsonString(), "probe.json"));

        Assert.Equal((field, "is missing"), (ex.Field, ex.Problem));
    }

    [Fact]
    public void EveryUnknownFieldIsAProblemAndTheRestOfTheFileIsStillChecked()
    {
        // Four faults are planted at different depths, three unknown names and one number out of
        // range, to show that finding one does not stop the search.
        var json = Good
            .Replace("\"cornerCut\": 0 }", "\"cornerCut\": 0, \"colour\": 3 }", StringComparison.Ordinal)
            .Replace("\"name\": \"Probe\",", "\"name\": \"Probe\", \"nmae\": \"x\",", StringComparison.Ordinal)
            .Replace("\"bots\": [ { \"x\": 0, \"z\": 3 } ]", "\"bots\": [ { \"x\": 0, \"z\": 3, \"speed\": 2 } ]", StringComparison.Ordinal)
            .Replace("\"goalWidth\": 3,", "\"goalWidth\": 30,", StringComparison.Ordinal);
        var problems = new List<LevelFormatException>();

        // Read adds problems to the list and returns null, where Parse throws.
        var level = LevelLoader.Read(System.Text.Encoding.UTF8.GetBytes(json), "probe.json", problems);

        Assert.Null(level);
        // Sorting by line makes the expected order that of the file, whatever order the checks ran
        // in.
        Assert.Equal(
            ["nmae: is not a known field", "pitch.colour: is not a known field", "goalWidth: 30 is outside 1.5 to 7", "bots[0].speed: is not a known field"],
            problems.OrderBy(p => p.Line).Select(p => $"{p.Field}: {p.Problem}"));
        Assert.All(problems, p => Assert.NotNull(p.Line));
    }

    [Fact]
    public void ANameWithAControlCharacterIsToldWithItEscaped()
    {
        // The doubled backslashes put JSON escapes in the file, so the name that gets parsed holds
        // a real NUL and a real line break. The message must spell both out, or one error would
        // spread over two lines.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Patch("name", "\"Nul\\u0000Name\\nX\""), "probe.json"));

        Assert.Equal("name", ex.Field);
        Assert.Contains("'Nul\\u0000Name\\u000AX'", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(ex.Message, char.IsControl);
    }

    /// <summary>Spots exactly 0.5 from the diagonal wall of a corner cut 1.5 on an 8 x 13 pitch (x + z = 9 there).</summary>
    public static TheoryData<float> AlongTheDiagonal => new() { 3.2f, 3.0f, 2.9f, 2.7f, 2.71f, 3.33f };

    [Theory]
    [MemberData(nameof(AlongTheDiagonal))]
    public void APieceExactlyHalfAMetreFromACornerWallIsAccepted(float x)
    {
        // The distance of a spot from the line x + z = 9 is (9 - x - z) / √2, so a sum 0.707 short
        // of 9 is exactly 0.5 away. For x 3.2 that gives z 5.093. Rounding to float can land a
        // hair nearer, and the validator has to allow for that.
        var z = 9f - (0.5f * MathF.Sqrt(2f)) - x;
        // The "R" format writes the float so that it reads back unchanged. The z is negated to
        // place the footballer in the player's half, where the corner is cut in the same way.
        var json = Patch("pitch.cornerCut", "1.5")
            .Replace("\"footballers\": [", "\"footballers\": [ { \"x\": " + x.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ", \"z\": -" + z.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " },", StringComparison.Ordinal);

        var level = LevelLoader.Parse(json, "probe.json");

        Assert.Equal(2, level.footballers.Count);
    }

    /// <summary>Every number of a shipped level with walls and blades, each in turn made unusable.</summary>
    public static TheoryData<string> UnusableNumbers => new() { "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "2e9" };

    [Theory]
    [MemberData(nameof(UnusableNumbers))]
    public void NoNumberInALevelFileCanCrashOrHangTheLoad(string token)
    {
        var shipped = File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "level08.json"));
        var paths = new List<string>();
        Numbers(JsonNode.Parse(shipped)!, "", paths);
        // Guards the sweep itself: with few paths found, the loop below would pass while testing
        // next to nothing.
        Assert.True(paths.Count > 20, "the fixture lost its walls or blades");

        foreach (var path in paths)
        {
            var root = JsonNode.Parse(shipped)!;
            // NaN and Infinity are not valid JSON, so they cannot be set as nodes. A marker string
            // goes in first and is swapped, quotes included, for the bare token once the text is
            // written.
            Set(root, path, "@@");
            var json = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }).Replace("\"@@\"", token, StringComparison.Ordinal);
            // The expected line is counted in the rewritten text, not the shipped file, as the
            // line breaks before the token plus one.
            var line = json[..json.IndexOf(token, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

            var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "probe.json"));

            // The field itself, or the part it belongs to (a wall's centre is two numbers) on the line that part starts.
            var named = ex.Field == path ? ex.Line == line : path.StartsWith(ex.Field + ".", StringComparison.Ordinal) && ex.Line <= line;
            Assert.True(named, $"{path} = {token}: {ex.Message} (expected line {line})");
        }
    }

    /// <summary>What a null may stand for: an optional list or value left out. Anything else is refused.</summary>
    private static readonly string[] NullMeansNone = ["walls", "corners", "botSkill"];

    [Fact]
    public void NullInEveryFieldIsRefusedNamingItOrReadAsNone()
    {
        var shipped = File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "level08.json"));
        var withSkill = JsonNode.Parse(shipped)!.AsObject();
        // Makes sure the optional field is present, so that the sweep also covers a null in it; a
        // value already in the file is kept.
        withSkill["botSkill"] ??= 1.2;
        var fixture = withSkill.ToJsonString();
        var paths = new List<string>();
        Nodes(JsonNode.Parse(fixture)!, "", paths);
        Assert.True(paths.Count > 30, "the fixture lost its walls or blades");

        foreach (var path in paths)
        {
            var root = JsonNode.Parse(fixture)!;
            Set(root, path, "@@");
            var json = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }).Replace("\"@@\"", "null", StringComparison.Ordinal);

            LevelData level;
            try
            {
                level = LevelLoader.Parse(json, "probe.json");
            }
            catch (LevelFormatException ex)
            {
                // The field itself, a part it belongs to, or (for a part left null) one of its own fields.
                var named = ex.Field == path || path.StartsWith(ex.Field + ".", StringComparison.Ordinal) || path.StartsWith(ex.Field + "[", StringComparison.Ordinal)
                    || ex.Field.StartsWith(path + ".", StringComparison.Ordinal);
                Assert.True(named, $"{path} = null: {ex.Message}");
                Assert.NotNull(ex.Line);
                // A refusal that names the right place settles this path; the checks below are for
                // files that were accepted.
                continue;
            }

            Assert.True(NullMeansNone.Contains(path), $"{path} = null was taken as a value");
            Assert.NotNull(level.walls);
            Assert.NotNull(level.corners);
            // A null list must come back empty, not null, and must leave the other list with all
            // its entries.
            Assert.Equal(path == "walls" ? 0 : withSkill["walls"]!.AsArray().Count, level.walls.Count);
            Assert.Equal(path == "corners" ? 0 : withSkill["corners"]!.AsArray().Count, level.corners.Count);
        }
    }

    /// <summary>The path of every node of the file: parts, lists, their entries and every value.</summary>
    private static void Nodes(JsonNode node, string path, List<string> into)
    {
        // The root has an empty path and is left out, since there is no parent in which Set could
        // replace it.
        if (path.Length > 0)
        {
            into.Add(path);
        }

        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    Nodes(child!, path.Length == 0 ? name : path + "." + name, into);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Nodes(a[i]!, $"{path}[{i}]", into);
                }

                break;
        }
    }

    [Fact]
    public void TheLineIsTheFieldsLineInTheFile()
    {
        // The second wall is spread over two lines with its bad angle on the later one, which
        // tells the line of the value apart from the line where the wall starts.
        var json = Good.Replace("\"walls\": [],", "\"walls\": [\n  { \"x\": 0, \"z\": 0, \"length\": 1, \"angle\": 0 },\n  { \"x\": 0, \"z\": 2,\n    \"length\": 1, \"angle\": 500 }\n],", StringComparison.Ordinal);

        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "probe.json"));

        Assert.Equal("walls[1].angle", ex.Field);
        Assert.Equal(json.Split('\n').ToList().FindIndex(l => l.Contains("500", StringComparison.Ordinal)) + 1, ex.Line);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("0.4", 0.4f)]
    [InlineData("1.5", 1.5f)]
    public void BotSkillIsOptionalAndReachesTheLevelsBots(string? skill, float expected)
    {
        var level = LevelLoader.Parse(skill is null ? Good : Patch("botSkill", skill), "probe.json");
        // A skill left out stays null in the level data; the value 1 expected below appears only
        // on the bots that are built from it.
        Assert.Equal(skill is null, level.botSkill is null);

        using var host = new Turnball.Engine.Hosting.HeadlessHost();
        Turnball.Game.Bots.BotsAI? bots = null;
        host.Build(w =>
        {
            var holder = new Turnball.Engine.Scene.SceneObject(w, "LevelManager");
            var root = new LevelSceneBuilder(new Art.MatchMaterials()).Build(level, holder.Transform);
            bots = root.GetComponentInChildren<Turnball.Game.Bots.BotsAI>(true);
        });
        Assert.NotNull(bots);
        Assert.Equal(expected, bots.BotSkill);
    }

    /// <summary>
    /// In the first case the misspelt name also leaves pitch.width missing, and the error has to
    /// name the misspelling.
    /// </summary>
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
        Assert.True(ex.Message.StartsWith("probe.json: line 4: ", StringComparison.Ordinal), ex.Message);
        // System.Text.Json puts its own LineNumber, counted from zero, into its messages. Passed
        // on, it would contradict the line given at the start.
        Assert.DoesNotContain("LineNumber", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CutCornerKeepsPiecesOutOfTheCut()
    {
        // The cut wall runs along x + z = 5 + 8 - 2 = 11. The first spot sums to 10 and is 0.71
        // away, more than the 0.3 asked for. The second sums to 12, beyond the wall, though it
        // would fit in an uncut rectangle.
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
            // b.json is written before a.json, so the expected order can only come from the file
            // names. c.json repeats the name in a.json, and the earlier file keeps it.
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), Good.Replace("Probe", "Second", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "c.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "d.json"), "{ not json");

            using var log = Log.Capture();
            var levels = LevelLoader.LoadFolder(dir.FullName);

            Assert.Equal(new[] { "Probe", "Second" }, levels.Select(l => l.name));
            var errors = log.Messages(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains("c.json: line 2, field 'name'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("d.json", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [UnixFact]
    public void APipeOrAHugeFileInTheLevelFolderIsSkippedWithOneLineAndNothingHangs()
    {
        var dir = Directory.CreateTempSubdirectory("turnball-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Good);
            UnixFactAttribute.MakeFifo(Path.Combine(dir.FullName, "b.json"));
            using (var huge = File.Create(Path.Combine(dir.FullName, "c.json")))
            {
                // Sparse: no disk is used, and a reader that trusted it would ask for 1.2 GB.
                huge.SetLength(1_200_000_000);
            }

            using var log = Log.Capture();
            // Opening a pipe that nobody writes to blocks on Unix, so a loader that simply read
            // each file would never return from b.json.
            var levels = UnixFactAttribute.Within(() => LevelLoader.LoadFolder(dir.FullName));

            Assert.Equal(new[] { "Probe" }, levels.Select(l => l.name));
            var errors = log.Messages(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.StartsWith("Level skipped: b.json: cannot be read: it is a pipe", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.StartsWith("Level skipped: c.json: cannot be read: it is 1200000000 bytes", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Collects only the paths of numeric values, such as "pitch.width" or "walls[0].x", in the
    /// form that Set takes apart again.
    /// </summary>
    private static void Numbers(JsonNode node, string path, List<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    Numbers(child!, path.Length == 0 ? name : path + "." + name, into);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Numbers(a[i]!, $"{path}[{i}]", into);
                }

                break;
            case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                into.Add(path);
                break;
        }
    }

    private static void Set(JsonNode root, string path, string value)
    {
        // Splits at dots, which are dropped, and before an opening bracket, which is kept:
        // "walls[0].x" becomes "walls", "[0]" and "x". The bracket later tells a list index from a
        // field name.
        var parts = System.Text.RegularExpressions.Regex.Split(path, @"\.|(?=\[)");
        var node = root;
        // Stops one part short, because the last value has to be assigned through its parent.
        for (var i = 0; i < parts.Length - 1; i++)
        {
            node = Step(node, parts[i]);
        }

        var last = parts[^1];
        if (last.StartsWith('['))
        {
            node.AsArray()[int.Parse(last.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else
        {
            node.AsObject()[last] = value;
        }
    }

    private static JsonNode Step(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture)]! : node.AsObject()[part]!;

    /// <summary>
    /// Follows dotted object names only, not list indexes. The value is parsed as JSON, so a string
    /// needs its own quotes, and a last name that Good lacks, such as botSkill, is added. Indented
    /// output gives each field its own line, which keeps reported line numbers meaningful.
    /// </summary>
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
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}
