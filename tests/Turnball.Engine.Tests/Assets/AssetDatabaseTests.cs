/*
 * Checks how AssetDatabase turns a folder of JSON files into typed ConfigAsset objects, what it
 * reports about broken files and what it keeps for other loaders. The constructor clears the
 * static state, writes one fixed set of good and broken files into a temporary folder and points
 * ResourceRoot at it. A test then triggers the scan by loading assets and checks the results and
 * the captured log. The tests share that file set, so a file added to it can change the counts and
 * the order they expect.
 */
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Tests.Storage;

namespace Turnball.Engine.Tests.Assets;

/// <summary>
/// Files give this both by name ("Fast") and by number (1), so Fast has to keep the value 1.
/// </summary>
public enum TuningMode
{
    Calm,
    Fast,
}

/// <summary>
/// The mixed casing of the fields matters: the files write "mode" for Mode and "COUNT" for count,
/// which proves that names match whatever their case.
/// </summary>
public sealed class TuningAsset : ConfigAsset
{
    public float speed = 1f;
    public TuningMode Mode;
    public Section Nested = new();
    public Color Tint;

    public sealed class Section
    {
        /// <summary>
        /// The default 3 is quoted in the warning text that the loading test expects, so the two
        /// change together.
        /// </summary>
        public int count = 3;
    }
}

/// <summary>
/// A second type with one file of its own, used to show that loading goes by type and that asking
/// for the wrong type is refused.
/// </summary>
public sealed class OtherAsset : ConfigAsset
{
    public int Count;
}

[Collection("World")]
public sealed class AssetDatabaseTests : IDisposable
{
    private readonly TempFolder _root = new();

    public AssetDatabaseTests()
    {
        // This comes before ResourceRoot is set, because a reset puts the root back to its
        // default.
        StaticState.ResetAll();
        Write("tuning.json", """
            {
              "$type": "TuningAsset", // short names do
              "speed": 2.5,
              "mode": "Fast",
              "nested": { "COUNT": 8 },
              "tint": "#2F6FEB",
            }
            """);
        // Leaves out speed and the tint's g and a, which are expected to come out as 1, 0 and 1.
        // The "name" field replaces the name otherwise taken from the file.
        Write("more/second.json", """{ "$type": "Turnball.Engine.Tests.Assets.TuningAsset", "name": "Custom", "Mode": 1, "tint": { "r": 1, "b": 0.5 } }""");
        Write("more/wrong-value.json", "{\n  \"$type\": \"TuningAsset\",\n  \"nested\": { \"count\": \"many\" }\n}");
        Write("syntax.json", "{ \"$type\": \"TuningAsset\",\n\n  \"speed\": }");
        Write("unknown.json", """{ "$type": "NoSuchAsset", "speed": 1 }""");
        // Names a real .NET type that is no asset; the loader must warn about it and not create
        // one.
        Write("not-an-asset-type.json", """{ "$type": "System.IO.FileInfo", "fileName": "/etc/passwd" }""");
        Write("other.json", """{ "$type": "OtherAsset", "count": 3 }""");
        // Has no "$type", which marks it as a file for some other loader.
        Write("level-01.json", """{ "pitch": { "width": 6 } }""");
        AssetDatabase.ResourceRoot = _root.Path;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        _root.Dispose();
    }

    /// <summary>
    /// Keeps only messages that start with "Asset", so other log lines cannot upset the counts.
    /// </summary>
    private static List<string> AssetLines(LogCapture log, LogLevel level) =>
        log.Messages(level).Where(m => m.StartsWith("Asset", StringComparison.Ordinal)).ToList();

    private void Write(string relative, string text)
    {
        var path = _root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With a byte order mark, as editors on Windows write them.
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
    }

    [Fact]
    public void AFileOfAnotherLoaderIsHandedOverOnceAsTheScanReadItUnlessItChangedSince()
    {
        Write("level-02.json", """{ "pitch": { "width": 7 } }""");
        var level1 = _root.File("level-01.json");
        var level2 = _root.File("level-02.json");
        Assert.Null(AssetDatabase.TakeScanned(level1));

        // The scan reads every file once: the asset files for their type, the others kept for their loader.
        _ = AssetDatabase.LoadAll<OtherAsset>();
        Assert.Equal(File.ReadAllBytes(level1), AssetDatabase.TakeScanned(level1));
        // Taking the bytes also gives them up, so a second call returns null.
        Assert.Null(AssetDatabase.TakeScanned(level1));
        Assert.Null(AssetDatabase.TakeScanned(_root.File("other.json")));
        // A file that cannot be parsed is not kept for another loader either.
        Assert.Null(AssetDatabase.TakeScanned(_root.File("syntax.json")));

        // Written again since the scan: its loader reads the file itself.
        File.WriteAllText(level2, """{ "pitch": { "width": 8.5 } }""");
        // The size differs as well as the content: 8.5 adds two bytes and the missing byte order
        // mark takes away three.
        Assert.Null(AssetDatabase.TakeScanned(level2));
    }

    [Fact]
    public void LoadsEveryFileOfTheTypeOnceAndReportsBrokenOnesWithFileLineAndField()
    {
        using var log = Log.Capture();

        var tunings = AssetDatabase.LoadAll<TuningAsset>();

        // Assert.Collection checks count and order: both files under "more" come before "tuning".
        Assert.Collection(
            tunings,
            a =>
            {
                Assert.Equal(("Custom", TuningMode.Fast, 1f), (a.Name, a.Mode, a.speed));
                Assert.Equal(3, a.Nested.count);
                Assert.Equal(new Color(1f, 0f, 0.5f, 1f), a.Tint);
            },
            a =>
            {
                // One field that cannot be read keeps its default; the rest of the file is used.
                Assert.Equal(("wrong-value", 1f), (a.Name, a.speed));
                Assert.Equal(3, a.Nested.count);
            },
            a =>
            {
                Assert.Equal(("tuning", TuningMode.Fast, 2.5f), (a.Name, a.Mode, a.speed));
                Assert.Equal(8, a.Nested.count);
                Assert.Equal(Color.FromHex("#2F6FEB"), a.Tint);
            });
        var errors = AssetLines(log, LogLevel.Error);
        var error = Assert.Single(errors);
        Assert.Contains("syntax.json", error, StringComparison.Ordinal);
        Assert.Contains("line 3", error, StringComparison.Ordinal);
        var warnings = AssetLines(log, LogLevel.Warning);
        // One each for the unreadable count, the unknown type and the type that is no asset.
        Assert.Equal(3, warnings.Count);
        Assert.Contains("Asset file 'more/wrong-value.json', line 3, field 'nested.count': \"many\" is not a whole number the field can hold; the default value 3 is used.", warnings);
        Assert.Contains(warnings, w => w.Contains("NoSuchAsset", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("System.IO.FileInfo", StringComparison.Ordinal));

        // Files are read once: the same instances come back with the folder gone, and nothing is reported twice.
        Directory.Delete(_root.Path, recursive: true);
        Assert.Equal(tunings, AssetDatabase.LoadAll<TuningAsset>());
        Assert.Equal(3, Assert.Single(AssetDatabase.LoadAll<OtherAsset>()).Count);
        // One error and three warnings from the first scan; a second scan would raise the number.
        Assert.Equal(4, log.Entries.Count(e => e.Message.StartsWith("Asset file", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadByPathStaysUnderTheRootAndChecksTheType()
    {
        using var log = Log.Capture();
        // The file really exists beside the root, so the null for "../outside.json" comes from the
        // path rule and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.json"), """{ "$type": "OtherAsset" }""");

        var second = AssetDatabase.Load<TuningAsset>("more/second");

        Assert.NotNull(second);
        // Index 0 is "more/second", first in the load order; the same instance shows that Load and
        // LoadAll share what was read.
        Assert.Same(second, AssetDatabase.LoadAll<TuningAsset>()[0]);
        Assert.Null(AssetDatabase.Load<OtherAsset>("../outside.json"));
        Assert.Null(AssetDatabase.Load<OtherAsset>("tuning.json"));
        Assert.Null(AssetDatabase.Load<OtherAsset>("missing.json"));
        // One error for each of the three refused loads; the error about syntax.json holds none of
        // these words.
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(e => e.Contains("outside", StringComparison.Ordinal) || e.Contains("tuning.json", StringComparison.Ordinal) || e.Contains("missing", StringComparison.Ordinal)));
        File.Delete(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.json"));
    }

    [Fact]
    public void RegisteredAssetsJoinTheLoadedOnesUntilTheStaticReset()
    {
        var made = new TuningAsset { speed = 9 };
        AssetDatabase.Register(made);
        var fromFiles = AssetDatabase.LoadAll<TuningAsset>();

        // Registered assets come ahead of those read from files.
        Assert.Equal(new[] { made }.Concat(fromFiles), AssetDatabase.Loaded<TuningAsset>());
        Assert.Equal("TuningAsset", made.Name);
        // One registered asset plus three from files. The OtherAsset file is not counted, as
        // nothing has loaded that type yet.
        Assert.Equal(4, AssetDatabase.Loaded<ConfigAsset>().Count);

        StaticState.ResetAll();

        Assert.Empty(AssetDatabase.Loaded<ConfigAsset>());
        Assert.Equal(AssetDatabase.DefaultResourceRoot, AssetDatabase.ResourceRoot);
    }
}
