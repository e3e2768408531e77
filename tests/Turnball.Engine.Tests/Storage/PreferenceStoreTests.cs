/*
 * Checks that PreferenceStore keeps typed values in prefs.json and loses nothing when the file or
 * its folder misbehaves. A test works in its own TempFolder, changes values through one store and
 * opens a second on the same folder, which can know only what reached the file. The file is
 * replaced by way of prefs.json.tmp, so putting a folder under that name makes writes fail on
 * demand. Content that cannot be read is kept in a prefs.json.damaged-* copy. Where warnings are
 * counted, the log capture starts before the step expected to warn.
 */
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
    // Other test classes log in parallel: count only the lines about this test's folder.
    private static List<string> Warnings(LogCapture log, TempFolder dir) =>
        log.Messages(LogLevel.Warning).Where(m => m.Contains(dir.Path, StringComparison.Ordinal)).ToList();

    [Fact]
    public void ValuesSurviveAFreshStoreAndWritesLeaveOnlyThePreferenceFile()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("LevelSaving", 7);
        store.SetFloat("Sound", 0.123456789f);
        // JSON has no number literal for NaN, so this value needs a form of its own in the file
        // and must still come back as a float.
        store.SetFloat("Odd", float.NaN);
        store.SetString("Player", "Zoë \"the\" kid\n");
        // Keys are data: these must not escape into the file system.
        store.SetInt("../../escape", 1);
        store.SetInt("sub/prefs.json", 2);
        store.SetInt("Gone", 3);
        store.DeleteKey("Gone");

        var fresh = PreferenceStore.Open(dir.Path);

        Assert.Equal(7, fresh.GetInt("LevelSaving"));
        Assert.Equal(0.123456789f, fresh.GetFloat("Sound"));
        Assert.True(float.IsNaN(fresh.GetFloat("Odd")));
        Assert.Equal("Zoë \"the\" kid\n", fresh.GetString("Player"));
        Assert.Equal(1, fresh.GetInt("../../escape"));
        Assert.Equal(2, fresh.GetInt("sub/prefs.json"));
        Assert.False(fresh.HasKey("Gone"));
        // Also shows that no temporary file is left and that the key with a slash made no folder.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>A folder in the place of the temporary file: every write fails, whoever runs it (root included), until it goes.</summary>
    private static void BlockWrites(TempFolder dir)
    {
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        // The file inside makes the folder non-empty, so a plain delete cannot clear it out of the
        // way.
        File.WriteAllText(Path.Combine(dir.File("prefs.json.tmp"), "x"), "x");
    }

    [Fact]
    public void AFailedWriteIsTriedAgainAtTheNextChangeAndAtFlushAndToldOnce()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        // Written before the block, so the file holds 1 while the store moves on to 3 in memory.
        store.SetInt("Coin", 1);
        BlockWrites(dir);
        using var log = Log.Capture();

        store.SetInt("Coin", 2);
        store.SetInt("Coin", 3);

        Assert.Equal(1, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        Assert.NotNull(store.NotSavingReason);
        // Both failed changes are counted, but the log gets a single warning, so a full disk does
        // not flood it.
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(Warnings(log, dir), w => w.Contains("written again at the next change", StringComparison.Ordinal));
        // Flush tries again and reports by its result that the values are still not on disk.
        Assert.False(store.Flush());

        // Room again: the next change writes everything kept meanwhile.
        Directory.Delete(dir.File("prefs.json.tmp"), recursive: true);
        // A change to another key is enough: the write takes in the whole store, so Coin arrives
        // as 3, the last value set while blocked.
        store.SetInt("LevelSaving", 5);

        var after = PreferenceStore.Open(dir.Path);
        Assert.Equal((3, 5), (after.GetInt("Coin"), after.GetInt("LevelSaving")));
        Assert.Null(store.NotSavingReason);

        // And at close, with no further change: Flush writes what the last failure left.
        BlockWrites(dir);
        store.SetInt("Coin", 4);
        Directory.Delete(dir.File("prefs.json.tmp"), recursive: true);
        // No value has changed since the failure, so Flush has to remember by itself that a write
        // is owed.
        Assert.True(store.Flush());
        Assert.Equal(4, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Two values that belong together must reach the file in one write; otherwise a stop between
    /// them would leave one without the other.
    /// </summary>
    [Fact]
    public void ChangesMadeTogetherAreOneWrite()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("LevelSaving", 1);

        store.Together(() =>
        {
            // Would be written at once outside Together; here the file must still show 1 until the
            // callback has ended.
            store.SetInt("LevelSaving", 2);

            // Nothing reaches the file before the last change is made.
            Assert.Equal(1, PreferenceStore.Open(dir.Path).GetInt("LevelSaving"));
            store.SetInt("RewardDue", 275);
        });

        var after = PreferenceStore.Open(dir.Path);
        Assert.Equal((2, 275), (after.GetInt("LevelSaving"), after.GetInt("RewardDue")));
    }

    [Fact]
    public void AKeyHoldsOneTypeAndWrongTypesInTheFileReadAsDefaults()
    {
        using var dir = new TempFolder();
        // Written with a byte order mark, as a hand edit on Windows would be.
        File.WriteAllText(dir.File("prefs.json"), """
            {
              "ints": { "Coin": "250", "Half": 2.5, "Big": 99999999999, "IsVibrationOn": 1 },
              "floats": { "Sound": "loud", "Music": 0.25 },
              "strings": { "Name": 5 },
              "bools": { "Tips": true }
            }
            """, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Captured before Open, because the warning comes while the file is read.
        using var log = Log.Capture();

        var store = PreferenceStore.Open(dir.Path);

        Assert.Equal(1, store.GetInt("IsVibrationOn"));
        Assert.Equal(0.25f, store.GetFloat("Music"));
        // No conversion is tried: "250" is a string, 2.5 is not whole and 99999999999 is beyond
        // the int range, so all three give the caller's default. Good values beside them, such as
        // IsVibrationOn, are still read.
        Assert.Equal(-1, store.GetInt("Coin", -1));
        Assert.Equal(-1, store.GetInt("Half", -1));
        Assert.Equal(-1, store.GetInt("Big", -1));
        Assert.Equal(0.5f, store.GetFloat("Sound", 0.5f));
        Assert.Equal("none", store.GetString("Name", "none"));
        // Several bad values in one file make one warning, not one each.
        Assert.Single(Warnings(log, dir));

        store.SetFloat("Music", 0.75f);
        // Music exists, but as a float; asking for another type gives the default instead of a
        // converted 0 or 1.
        Assert.Equal(9, store.GetInt("Music", 9));
        Assert.Equal("d", store.GetString("Music", "d"));
        // Setting a key as another type replaces the old value, so the float 0.75 is gone from the
        // file too and the fresh store falls back to 0.5.
        store.SetInt("Music", 3);
        Assert.Equal(0.5f, PreferenceStore.Open(dir.Path).GetFloat("Music", 0.5f));
    }

    /// <summary>
    /// Content that is no readable JSON object, each case with its own way to fail. The last is one
    /// byte over MaxFileBytes, so it is refused for its size.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"ints\":{\"Coin\":12"u8.ToArray() },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "binary garbage", new byte[] { 0, 0xFF, 0xFE, 0x13, 0x37 } },
        { "huge", Enumerable.Repeat((byte)' ', (int)PreferenceStore.MaxFileBytes + 1).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideOnceAndTheStoreStartsEmptyAndWritable(string damage, byte[] content)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        using var log = Log.Capture();

        var store = PreferenceStore.Open(dir.Path);

        Assert.False(store.HasKey("Coin"), damage);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        // The copy must hold the same bytes, so whatever was in the file can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(Warnings(log, dir));

        // The first save after the damage must work and last, and must not warn a second time.
        store.SetInt("Coin", 40);
        Assert.Equal(40, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        Assert.Single(Warnings(log, dir));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedRunsInMemoryWithOneWarning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "x");
        using var log = Log.Capture();

        // A folder below a regular file cannot exist, even for root.
        var store = PreferenceStore.Open(Path.Combine(dir.File("plain-file"), "data"));
        store.SetInt("Coin", 5);
        store.SetFloat("Sound", 0.1f);

        // Here the folder itself is unusable, so the store gives up on disk for the run. A single
        // failed write does not do that, as the next test shows.
        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal(0.1f, store.GetFloat("Sound"));
        Assert.Single(Warnings(log, dir));
    }

    [Fact]
    public void AWriteThatFailsMidRunKeepsTheOldFileAndGoesOnInMemory()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("Coin", 10);
        // A folder squatting on the temporary file's name makes every later write fail.
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        using var log = Log.Capture();

        store.SetInt("Coin", 20);
        store.SetInt("Coin", 30);

        // Reads come from memory, so the game sees 30 although the file stays at 10.
        Assert.Equal(30, store.GetInt("Coin"));

        // Still aimed at its file (the next change tries again), and says it is not saving meanwhile.
        Assert.NotNull(store.NotSavingReason);
        Assert.Single(Warnings(log, dir));
        Assert.Equal(10, PreferenceStore.Open(dir.Path).GetInt("Coin"));
    }

    /// <summary>
    /// What counts is the value, not the spelling: 5000.0 and 5e3 are whole and read as 5000.
    /// 3000000000 is whole but above int.MaxValue, 2147483647, so it is refused like 2.5. A null
    /// expectation means that the default is returned.
    /// </summary>
    [Theory]
    [InlineData("5000.0", 5000)]
    [InlineData("5e3", 5000)]
    [InlineData("-7", -7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2.5", null)]
    [InlineData("1e30", null)]
    [InlineData("3000000000", null)]
    [InlineData("\"5000\"", null)]
    [InlineData("true", null)]
    [InlineData("null", null)]
    public void AWholeNumberReadsAsAnIntAndAnythingElseKeepsItsDefaultWithTheFileKeptAside(string raw, int? expected)
    {
        using var dir = new TempFolder();
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the raw text.
        var original = $$"""{ "ints": { "Coin": {{raw}}, "LevelSaving": 9 } }""";
        File.WriteAllText(dir.File("prefs.json"), original);

        var store = PreferenceStore.Open(dir.Path);
        // Forces a rewrite of the file, the moment at which an unreadable Coin would be lost if no
        // copy had been kept.
        store.SetInt("LevelSaving", 10);

        Assert.Equal(expected ?? -1, store.GetInt("Coin", -1));
        var copies = Directory.GetFiles(dir.Path, "prefs.json.damaged-*");
        if (expected is null)
        {
            // The first write has happened; what could not be read survives in the copy.
            Assert.Equal(original, File.ReadAllText(Assert.Single(copies)));
        }
        else
        {
            Assert.Empty(copies);
        }

        // The rewrite must keep a readable Coin and must not turn an unreadable one into a number.
        var fresh = PreferenceStore.Open(dir.Path);
        Assert.Equal(10, fresh.GetInt("LevelSaving"));
        Assert.Equal(expected ?? -1, fresh.GetInt("Coin", -1));
    }

    /// <summary>
    /// A section this version does not know, as another version may have written, must survive a
    /// save. An object and a bare number are both tried, since neither fits the sections of typed
    /// values.
    /// </summary>
    [Fact]
    public void SectionsTheGameDoesNotKnowAreWrittenBackAsTheyWere()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), """{ "ints": { "Coin": 12 }, "extra": { "a": [1, 2.5, "x"] }, "version": 3 }""");
        using var log = Log.Capture();

        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("Coin", 13);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        // Spaces and line breaks are removed because the store may lay out the JSON differently
        // when it writes; only the content has to match.
        Assert.Equal("""{"a":[1,2.5,"x"]}""", doc.RootElement.GetProperty("extra").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal));
        Assert.Equal(3, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(13, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        Assert.Empty(Warnings(log, dir));
    }

    /// <summary>
    /// Opening a pipe for reading blocks until someone writes to it, so Open has to look at the
    /// kind of file before it reads.
    /// </summary>
    [UnixFact]
    public void APipeInThePreferenceFilesPlaceIsSetAsideInsteadOfHangingTheStart()
    {
        using var dir = new TempFolder();
        UnixFactAttribute.MakeFifo(dir.File("prefs.json"));
        using var log = Log.Capture();

        var store = UnixFactAttribute.Within(() => PreferenceStore.Open(dir.Path));
        store.SetInt("Coin", 5);

        // What was set aside is still a pipe, so it was moved, not read and copied.
        Assert.Equal(FileKind.Special, SafeFiles.KindOf(Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.json.damaged-*"))));
        Assert.Equal(5, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        Assert.Contains(Warnings(log, dir), m => m.Contains("not a regular file", StringComparison.Ordinal));
    }

    [UnixFact]
    public void AWriteNeverGoesThroughALink()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("theirs.json");
        File.WriteAllText(target, """{ "ints": { "Coin": 700 } }""");
        File.CreateSymbolicLink(dir.File("prefs.json"), target);
        var victim = elsewhere.File("victim.txt");
        File.WriteAllText(victim, "keep me");

        var store = PreferenceStore.Open(dir.Path);
        // Placed after Open, so it is the write that meets it: opening the temporary name and
        // writing would follow the link and overwrite victim.txt.
        File.CreateSymbolicLink(dir.File("prefs.json.tmp"), victim);
        store.SetInt("Coin", 975);

        // The progress read through the link goes on in a file of the store's own; both targets are untouched.
        Assert.Equal(975, PreferenceStore.Open(dir.Path).GetInt("Coin"));
        // The link itself has been replaced by a regular file, which is why the new 975 does not
        // show up in the target.
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(dir.File("prefs.json")));
        Assert.Equal("""{ "ints": { "Coin": 700 } }""", File.ReadAllText(target));
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
