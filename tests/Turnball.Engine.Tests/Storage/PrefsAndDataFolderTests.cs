/*
 * Checks the process-wide side of storage: the static Prefs store, the choice and locking of the
 * data folder, and the log file kept in it. These tests change static state or environment
 * variables that outlive a test, so most undo their changes in a finally block. The log is closed
 * there too, before the temporary folder is disposed at the end of the method.
 */
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Tests.Storage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps other tests of this
/// collection away from the shared statics.
/// </summary>
[Collection("World")]
public sealed class PrefsAndDataFolderTests
{
    [Fact]
    public void AStaticResetLeavesTheFileAndReturnsToAnEmptyMemoryStore()
    {
        using var dir = new TempFolder();
        Prefs.Open(dir.Path);
        Prefs.SetInt("LevelSaving", 4);

        // The reset swaps the static store for one in memory. The 9 set afterwards stays there,
        // and the file still holds 4.
        StaticState.ResetAll();

        Assert.False(Prefs.Store.IsPersistent);
        Assert.Equal(1, Prefs.GetInt("LevelSaving", 1));
        Prefs.SetInt("LevelSaving", 9);
        Assert.Equal(4, PreferenceStore.Open(dir.Path).GetInt("LevelSaving"));
    }

    /// <summary>
    /// A blank command line value counts as not given. With neither source set, the expected value
    /// is null and the test computes the folder under the user's application data.
    /// </summary>
    [Theory]
    [InlineData("/from/cli", "/from/env", "/from/cli")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("  ", "/from/env", "/from/env")]
    [InlineData(null, null, null)]
    public void TheCommandLineWinsOverTheEnvironmentOverTheUserFolder(string? cli, string? env, string? expected)
    {
        // The variable belongs to the whole process, so its old value is saved here and put back
        // even if the assertion fails.
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);
            var fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "turnball");

            Assert.Equal(expected ?? fallback, DataFolder.Resolve(cli));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void UsingAFolderCreatesItAndStartsTheLogFileThere()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "nested", "data");
        try
        {
            Assert.True(DataFolder.Use(folder));
            Log.Info("kick-off line");

            Assert.Equal(folder, DataFolder.Current);
            // The log is still open at this point, so a line has to reach the file as it is
            // logged, and the file must allow others to read it.
            Assert.Contains("kick-off line", File.ReadAllText(Path.Combine(folder, "turnball.log")));
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void TheLastRunsLogIsKeptAsTheFirstBackup()
    {
        using var dir = new TempFolder();
        try
        {
            Log.OpenFile(dir.Path);
            Log.Info("line of the first run");
            // Opening the log again in the same folder acts as the next run: the old file moves to
            // turnball.log.1 and an empty one takes its place.
            Log.OpenFile(dir.Path);
            Log.Info("line of the second run");
            Log.CloseFile();

            Assert.Contains("line of the first run", File.ReadAllText(dir.File("turnball.log.1")), StringComparison.Ordinal);
            var current = File.ReadAllText(dir.File("turnball.log"));
            Assert.Contains("line of the second run", current, StringComparison.Ordinal);
            Assert.DoesNotContain("line of the first run", current, StringComparison.Ordinal);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [UnixFact]
    public void ALogThatIsALinkIsSetAsideAndItsTargetLeftAlone()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var victim = elsewhere.File("important.txt");
        File.WriteAllText(victim, "not a log");
        File.CreateSymbolicLink(dir.File("turnball.log"), victim);
        // The backup name is a link to the same target, so moving the old log there must not write
        // through it either.
        File.CreateSymbolicLink(dir.File("turnball.log.1"), victim);
        try
        {
            Log.OpenFile(dir.Path);
            Log.Info("a line of this run");
            Log.CloseFile();

            Assert.Equal("not a log", File.ReadAllText(victim));
            Assert.Equal(FileKind.Regular, SafeFiles.KindOf(dir.File("turnball.log")));
            Assert.Contains("a line of this run", File.ReadAllText(dir.File("turnball.log")), StringComparison.Ordinal);
            // The link itself is kept under a new name, not followed or deleted. The pattern
            // matches only what was set aside from turnball.log.
            Assert.Equal(FileKind.Link, SafeFiles.KindOf(Assert.Single(Directory.GetFileSystemEntries(dir.Path, "turnball.log.damaged-*"))));
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void TheFolderIsLockedForAsLongAsItIsUsed()
    {
        using var dir = new TempFolder();
        try
        {
            Assert.True(DataFolder.Use(dir.Path));

            // The same copy may use its folder again; the lock file names who holds it.
            Assert.True(DataFolder.Use(dir.Path));
            // The lock file holds the process id as plain text and stays readable while the lock
            // is held.
            Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(dir.File(DataFolder.LockFileName)).Trim());
        }
        finally
        {
            Log.CloseFile();
            // Close gives up the folder, and after it Current is null again, as the last line
            // checks.
            DataFolder.Close();
        }

        Assert.Null(DataFolder.Current);
    }
}
