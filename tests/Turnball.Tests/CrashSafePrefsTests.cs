using System.Globalization;
using Turnball.Engine.Storage;

namespace Turnball.Tests;

/// <summary>The game killed outright while it saves: the preference file is always readable and current.</summary>
[Trait("Category", "Slow")]
public sealed class CrashSafePrefsTests
{
    private const string Key = "StressCounter";

    [Fact]
    public void KilledAtRandomMomentsWhileWritingTheFileIsAlwaysWholeAndUpToDate()
    {
        using var data = new TempFolder();
        var random = new Random(20261222);
        var lastCompleted = 0;
        for (var round = 0; round < 20; round++)
        {
            using var p = GameProcess.Start(GameProcess.ToolsDll, ["--stress-prefs", data.Path]);

            // Read completed writes until a random moment, then SIGKILL mid-stream.
            var stopAfter = lastCompleted + 1 + random.Next(5, 120);
            var printed = lastCompleted;
            while (printed < stopAfter && p.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("wrote ", StringComparison.Ordinal))
                {
                    printed = int.Parse(line.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture);
                }
            }

            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            // Lines already in the pipe when it died are writes that completed too.
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n'))
            {
                if (line.StartsWith("wrote ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    printed = Math.Max(printed, n);
                }
            }
            Assert.True(printed > lastCompleted, "the stress run wrote nothing: " + p.StandardError.ReadToEnd());
            lastCompleted = printed;

            var store = PreferenceStore.Open(data.Path);
            var value = store.GetInt(Key, -1);
            var text = store.GetString(Key + "Text", "");

            // Never older than the last write reported done; at most the one in flight is newer.
            Assert.InRange(value, lastCompleted, lastCompleted + 1);

            // Both keys live in one file: the text trails the number by at most the write in flight.
            Assert.Contains(text, new[] { value.ToString(CultureInfo.InvariantCulture), (value - 1).ToString(CultureInfo.InvariantCulture) });
            lastCompleted = value;
        }

        // Nothing was ever found damaged and kept aside.
        Assert.Single(Directory.GetFiles(data.Path, "prefs*"));
    }
}
