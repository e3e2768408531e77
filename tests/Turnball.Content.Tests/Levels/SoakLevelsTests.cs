using Turnball.Content.Levels;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// The player-made levels of the level soak (tools/soak-levels, played by tools/soak-levels.sh): those named
/// "refused-" are refused by the checker, every other one passes it and is built with no pocket only the ball gets into.
/// </summary>
public sealed class SoakLevelsTests
{
    private static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Turnball.sln")))
                {
                    return Path.Combine(dir.FullName, "tools", "soak-levels");
                }
            }

            throw new DirectoryNotFoundException("no Turnball.sln above the test's folder");
        }
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Fact]
    public void ThereAreTwentyAndTheirNamesAreTheirOwn()
    {
        var report = LevelChecker.CheckPaths([Folder]);
        Assert.Equal(20, report.Checked);
        Assert.DoesNotContain(report.Problems, p => p.Field == "name");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void TheCheckerRefusesExactlyTheLevelsMeantToBeRefused(string file)
    {
        var report = LevelChecker.CheckPaths([Path.Combine(Folder, file)]);
        var refused = file.StartsWith("refused-", StringComparison.Ordinal);

        Assert.True(refused != report.AllGood, $"{file}: {(report.AllGood ? "all good" : string.Join("; ", report.Problems.Select(LevelChecker.Format)))}");
    }
}
