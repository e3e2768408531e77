using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Tests.Storage;

[Collection("World")]
public sealed class PrefsAndDataFolderTests
{
    [Fact]
    public void AStaticResetLeavesTheFileAndReturnsToAnEmptyMemoryStore()
    {
        using var dir = new TempFolder();
        Prefs.Open(dir.Path);
        Prefs.SetInt("LevelSaving", 4);

        StaticState.ResetAll();

        Assert.False(Prefs.Store.IsPersistent);
        Assert.Equal(1, Prefs.GetInt("LevelSaving", 1));
        Prefs.SetInt("LevelSaving", 9);
        Assert.Equal(4, PreferenceStore.Open(dir.Path).GetInt("LevelSaving"));
    }

    [Theory]
    [InlineData("/from/cli", "/from/env", "/from/cli")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("  ", "/from/env", "/from/env")]
    [InlineData(null, null, null)]
    public void TheCommandLineWinsOverTheEnvironmentOverTheUserFolder(string? cli, string? env, string? expected)
    {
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
            Assert.Contains("kick-off line", File.ReadAllText(Path.Combine(folder, "turnball.log")));
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
