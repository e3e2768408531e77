/*
 * Runs the game twice over one temporary preference folder to show that a goal target picked in
 * the first run steers that run alone. The first game picks 5 in the dropdown and starts a match;
 * the second opens the same folder and must be back at the configured 3. What an older run stored
 * under "GoalTarget" is seeded before the first build and must come through unread and unchanged,
 * both through Prefs and in the file's text. A separate theory checks the wording of the counts
 * that those labels show.
 */
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI;

/// <summary>The goal target lasts while the game runs, and how the screens count goals.</summary>
[Collection("World")]
public sealed class GoalTargetTests
{
    /// <summary>
    /// Null seeds nothing. The 5 case equals the later choice, yet the second run must still begin
    /// at 3; the others cover other numbers, a negative one and a text where a number might be
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(-2)]
    [InlineData("five")]
    public void FiveGoalsChosenLastForTheRunOnlyAndAnOlderRunsStoredTargetIsIgnoredAndLeftInTheFile(object? older)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"turnball-goals-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            using var log = Log.Capture();
            // Handed to GameScreens as the step before the scene is built, so the seeded value is
            // already there when the game starts and could be picked up.
            void OpenPrefs()
            {
                Prefs.Open(folder);
                switch (older)
                {
                    case int value:
                        Prefs.SetInt("GoalTarget", value);
                        break;
                    case string text:
                        Prefs.SetString("GoalTarget", text);
                        break;
                }
            }

            using (var first = new GameScreens(OpenPrefs))
            {
                var dropdown = first.Child(first.Start, "CountGoal").GetComponent<Dropdown>()!;
                Assert.Equal("3 goals", dropdown.CaptionText!.Value);
                Assert.Equal(3, GameConfig.Instance!.GamePlay.needScoreToWin);

                first.Tap(dropdown.SceneObject);
                // List items count from zero, so "Item 4" is the fifth row and sets 5.
                first.Tap(dropdown.List!.FindDeepChild("Item 4")!);
                Assert.Equal(5, GameConfig.Instance!.GamePlay.needScoreToWin);
                first.StartMatch();
                Assert.Equal("Up to 5 goals", first.Child(first.InGame, "NeedScore").GetComponent<Text>()!.Value);
            }

            // The next run, on the same preference file: the configured target again.
            using (var second = new GameScreens(() => Prefs.Open(folder)))
            {
                var dropdown = second.Child(second.Start, "CountGoal").GetComponent<Dropdown>()!;
                Assert.Equal(3, GameConfig.Instance!.GamePlay.needScoreToWin);
                Assert.Equal("3 goals", dropdown.CaptionText!.Value);
                second.StartMatch();
                Assert.Equal("Up to 3 goals", second.Child(second.InGame, "NeedScore").GetComponent<Text>()!.Value);

                // What an older run left stays as it was; nothing of this run's choice was written.
                switch (older)
                {
                    case int value:
                        // The fallback is a number no case stores, so a missing key cannot pass
                        // for a kept value.
                        Assert.Equal(value, Prefs.GetInt("GoalTarget", int.MinValue));
                        break;
                    case string text:
                        Assert.Equal(text, Prefs.GetString("GoalTarget"));
                        break;
                    default:
                        Assert.False(Prefs.HasKey("GoalTarget"));
                        break;
                }
            }

            // The file itself: no "GoalTarget" unless an older run wrote one (nothing at all may have been stored).
            var path = Path.Combine(folder, PreferenceStore.FileName);
            // A missing file reads as empty text, which lets the null case pass without a file
            // ever having been written.
            var file = File.Exists(path) ? File.ReadAllText(path) : "";
            Assert.Equal(older is not null, file.Contains("GoalTarget", StringComparison.Ordinal));
            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        finally
        {
            // Prefs is static and was opened on this folder, so static state is reset before the
            // folder is deleted.
            StaticState.ResetAll();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Zero takes the plural like any count but 1: 0 gives "0 goals" and "Up to 0 goals", 1 gives
    /// "1 goal" and "Up to 1 goal".
    /// </summary>
    [Theory]
    [InlineData(0, "0 goals")]
    [InlineData(1, "1 goal")]
    [InlineData(2, "2 goals")]
    [InlineData(11, "11 goals")]
    public void GoalCountsTakeThePluralUnlessThereIsOne(int count, string words)
    {
        Assert.Equal(words, GoalWords.Goals(count));
        Assert.Equal("Up to " + words, GoalWords.UpTo(count));
    }
}
