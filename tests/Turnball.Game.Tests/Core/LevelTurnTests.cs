/*
 * Tests one level's life from load to end of turn: which level the stored number selects, when a
 * turn counts as stopped, what a reset leaves behind, and how tutorial levels are recorded and
 * skipped. Each test builds a LevelRig, writes the preferences it needs, calls Start and then
 * drives frames through the rig's host. Results are read from the level objects, Prefs and the
 * static AnalyticsService event list. Prefs and that list are static state, so the class sits in
 * the "World" collection, whose tests xUnit runs one after another.
 */
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Services.Analytics;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class LevelTurnTests
{
    /// <summary>
    /// The stored number is 1-based and wraps over ten levels, so the index is (number - 1) % 10:
    /// 10 gives 9, 11 gives 0 and 21 gives 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(11, 0)]
    [InlineData(21, 0)]
    public void LevelNumberPicksTheListEntryCyclically(int number, int index)
    {
        using var rig = new LevelRig(10);
        Prefs.SetInt("LevelSaving", number);
        rig.Start();

        Assert.Same(rig.Levels[index], rig.Manager.CurrentLevel);
        // Comparing the whole list of active indices also proves that the other nine levels stay
        // hidden.
        Assert.Equal(new[] { index }, Enumerable.Range(0, 10).Where(i => rig.Levels[i].SceneObject.ActiveSelf));
        Assert.Equal(1, rig.Pieces[index].ResetsCount);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), AnalyticsService.Events[0].Level);
    }

    [Fact]
    public void TurnEndsAtTheFirstTwentiethFrameTestThatFindsNothingMoving()
    {
        using var rig = new LevelRig(1);
        rig.Start();
        var piece = rig.Pieces[0];
        piece.Moving = true;
        rig.PlayTurn(piece);

        // The play frame counts as frame 1; the tests come on frames 20, 40, 60 ...
        rig.Host.Step(29);
        // The piece stops at frame 30, after the test on frame 20 found it moving. Nine more
        // frames reach 39 with no stop, and the next one is the test on 40.
        piece.Moving = false;
        rig.Host.Step(9);
        Assert.Equal(0, rig.Stops);
        rig.Host.Step(1);
        Assert.Equal(1, rig.Stops);
        Assert.Equal(1, piece.StopsCount);

        // A piece that keeps moving holds the turn open.
        piece.Moving = true;
        rig.PlayTurn(piece);
        rig.Host.Step(600);
        Assert.Equal(1, rig.Stops);
        Assert.True(rig.Levels[0].IsCheckingStop);
    }

    [Fact]
    public void ResetAfterAGoalCutsTheTurnAndTheFrameCountCarriesOn()
    {
        using var rig = new LevelRig(1);
        rig.Start();
        var piece = rig.Pieces[0];
        piece.Moving = true;
        rig.PlayTurn(piece);
        rig.Host.Step(11);

        rig.Levels[0].ResetLevel();
        piece.Moving = false;
        // Sixty frames would cover three tests if the turn were still open. The count staying at
        // 12 (the play frame plus 11) shows that counting stops with the turn.
        rig.Host.Step(60);
        Assert.Equal(0, rig.Stops);
        Assert.Equal(12, rig.Levels[0].FrameCount);

        // Next turn: 12 frames are already counted, so the first test is on its 8th frame.
        rig.PlayTurn(piece);
        rig.Host.Step(6);
        Assert.Equal(0, rig.Stops);
        rig.Host.Step(1);
        Assert.Equal(1, rig.Stops);
    }

    [Fact]
    public void TutorialIsRecordedCompleteOnlyWhenWon()
    {
        using var rig = new LevelRig(2, (i, level) =>
        {
            // Only the first level is a tutorial, and its number 1 is what puts its flag under the
            // key "L1Tutor".
            level._isTutor = i == 0;
            level._numbTutor = i + 1;
        });
        rig.Start();

        rig.Game.LevelFailed(false);
        Assert.False(rig.Levels[0].isComplete);
        Assert.False(Prefs.HasKey("L1Tutor"));

        rig.Game.LevelCompleted();
        Assert.True(rig.Levels[0].isComplete);
        Assert.Equal(1, Prefs.GetInt("L1Tutor"));
        Assert.Equal(
            new (string, bool?, float?)[] { ("game_started", null, null), ("game_finished", false, 3f), ("game_finished", true, 3f) },
            AnalyticsService.Events.Select(e => (e.Event, e.Completed, e.Score)));
    }

    [Fact]
    public void CompletedTutorialIsSkippedThroughASecondLoad()
    {
        Prefs.UseMemory();
        using var rig = new LevelRig(3, (i, level) => level._isTutor = i == 0);
        Prefs.SetInt("L1Tutor", 1);
        // The flag is written after the rig is built, so Init runs again here, before Start, with
        // the flag in place.
        rig.Levels[0].Init();
        rig.Start();

        Assert.False(rig.Levels[0].SceneObject.ActiveSelf);
        rig.Host.StepSeconds(1f);

        Assert.Same(rig.Levels[1], rig.Manager.CurrentLevel);
        Assert.True(rig.Levels[1].SceneObject.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("LevelSaving"));
        // Two entries, because the skipped level 1 is still reported before the second load
        // reports level 2.
        Assert.Equal(new[] { "1", "2" }, AnalyticsService.Events.Select(e => e.Level));
    }
}
