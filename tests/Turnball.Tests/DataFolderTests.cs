/*
 * Runs up to three copies of the game on one data folder to check who may use it. The first copy
 * is kept running until its process id is in the lock file, the second must then be refused, and
 * after the first is killed the third must start normally.
 */
using System.Globalization;
using Turnball.Engine.Storage;

namespace Turnball.Tests;

/// <summary>The data folder as two copies of the game meet it: only one may write the player's progress.</summary>
public sealed class DataFolderTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void ASecondCopyOnTheSameFolderSaysSoAndLeavesItAloneUntilTheFirstIsGone()
    {
        using var data = new TempFolder();
        // The huge frame count keeps this copy alive until the finally block kills it.
        using var first = GameProcess.Start(GameProcess.Dll, ["--headless", "--frames", "100000000", "--data-dir", data.Path]);
        // Both pipes are drained in the background, since a full pipe would block the first copy.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            var lockFile = data.File(DataFolder.LockFileName);
            var pid = first.Id.ToString(CultureInfo.InvariantCulture);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The log must exist too: without it there would be nothing to rotate, and the
            // turnball.log.1 check below would prove nothing.
            while (!(File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == pid && File.Exists(data.File("turnball.log"))))
            {
                Assert.True(DateTime.UtcNow < deadline && !first.HasExited, "the first copy never took the folder");
                Thread.Sleep(50);
            }

            var second = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data.Path]);

            Assert.Equal(1, second.ExitCode);
            Assert.Equal($"Turnball is already running with this data folder ({data.Path})", second.Error.Trim());
            Assert.False(File.Exists(data.File("turnball.log.1")), "the second copy rotated the first one's log");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // A killed copy leaves no stale lock behind.
        var third = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data.Path]);
        Assert.True(third.ExitCode == 0, third.All);
    }
}
