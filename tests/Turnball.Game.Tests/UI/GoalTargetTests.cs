/*
 * Starts the game with different stored goal targets and checks what the rules, the dropdown, the
 * match screen and the log make of them, then tests the goal wording by itself.
 */
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;

namespace Turnball.Game.Tests.UI;

/// <summary>The goal target the player chose last time, and how the screens count goals.</summary>
[Collection("World")]
public sealed class GoalTargetTests
{
    /// <summary>
    /// Null means that nothing is stored, which gives the default 3 silently; 9 and -2 are out of
    /// range and give 3 with a warning.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1 goal", "Up to 1 goal", false)]
    [InlineData(2, 2, "2 goals", "Up to 2 goals", false)]
    [InlineData(5, 5, "5 goals", "Up to 5 goals", false)]
    [InlineData(null, 3, "3 goals", "Up to 3 goals", false)]
    [InlineData(9, 3, "3 goals", "Up to 3 goals", true)]
    [InlineData(-2, 3, "3 goals", "Up to 3 goals", true)]
    public void TheStoredTargetComesBackAtTheNextRun(int? stored, int target, string caption, string scoreLine, bool warned)
    {
        // Capture starts before the game is built, because the target is read, and the warning
        // written, during that start.
        using var log = Log.Capture();
        using var game = new GameScreens(() =>
        {
            if (stored is { } value)
            {
                Prefs.SetInt("GoalTarget", value);
            }
        });

        var dropdown = game.Child(game.Start, "CountGoal").GetComponent<Dropdown>()!;
        Assert.Equal(target, GameConfig.Instance!.GamePlay.needScoreToWin);
        Assert.Equal(caption, dropdown.CaptionText!.Value);
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("stored goal target", StringComparison.Ordinal)));

        game.StartMatch();
        Assert.Equal(scoreLine, game.Child(game.InGame, "NeedScore").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Zero takes the plural, so the singular must be tied to exactly one and not to at most one.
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
