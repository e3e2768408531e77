using System.Numerics;
using Turnball.Engine.Storage;
using Turnball.Game.Bots;
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Bots;

[Collection("World")]
public sealed class BotsAITests
{
    /// <summary>
    /// A zero vector means no plan or standing, since StandAction leaves ForceVector at zero.
    /// </summary>
    private static bool Planned(Bot bot) => bot.ForceVector != Vector3.Zero;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void OnlyOneBotPerPlanningDrawsFromTheListWithTheGoalAttempt(int count)
    {
        // Drawing from the first list always gives the goal attempt, from the second always standing.
        var pitch = new BotPitch()
            .WithBall(0, 4)
            .Goals(new Vector3(0, 0, 10), new Vector3(0, 0, -10))
            .WithAi(BotPitch.Chances(BotAction.ScoreGoal, BotAction.Stand));
        for (var i = 0; i < count; i++)
        {
            pitch.WithBot((i - 1) * 1.5f, -2);
        }

        using (pitch.Build())
        {
            // A seeded run: twelve shuffles of three bots leave one out about once in forty unseeded runs.
            GameRandom.UseSeed(1);
            var goalTakers = new HashSet<Bot>();
            // Enough passes that a fair shuffle leaves a bot out about once in ten billion runs (12 left one out
            // in about forty).
            for (var pass = 0; pass < 60; pass++)
            {
                pitch.Ai!.SetBotsActions();
                var planned = pitch.Bots.Where(Planned).ToList();
                Assert.Single(planned);
                goalTakers.Add(planned[0]);
                Assert.Equal(pitch.Bots.Count, pitch.Ai.Bots.Count);
            }

            // The shuffle lets any bot be the one that goes for goal.
            Assert.Equal(count, goalTakers.Count);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(0.6f, 10f)]
    [InlineData(0.1f, 22.5f)]
    public void LessAbleBotsAimWorseByUpToTheirShareOfTheWidestError(float skill, float widest)
    {
        using var pitch = new BotPitch()
            .WithBall(0, 4)
            .Goals(new Vector3(0, 0, 10), new Vector3(0, 0, -10))
            .WithAi(BotPitch.Chances(BotAction.RunToBall, BotAction.RunToBall))
            .WithBot(0, 0)
            .Build();
        var ai = pitch.Ai!;
        ai.BotSkill = skill;
        // Ties the table to the constant: 10 degrees at skill 0.6 and 22.5 at 0.1 both need a
        // widest error of 25. Skill 1.5 counts as 1.
        Assert.Equal(BotsAI.AimErrorAtNoSkill * (1f - Math.Min(skill, 1f)), widest, 1e-3f);
        var bot = pitch.Bots[0];
        var worst = 0f;
        // The error varies between passes, so the largest of 80 is kept. At skill 0.1 it must land
        // between 15.75 and 22.5 degrees.
        for (var pass = 0; pass < 80; pass++)
        {
            ai.SetBotsActions();
            var v = bot.ForceVector;
            Assert.Equal(1f, v.Length(), 1e-3f);
            // The ball lies straight along +z, so the angle from that axis is the aim error
            // itself, with its side dropped.
            worst = MathF.Max(worst, MathF.Abs(MathF.Atan2(v.X, v.Z)) * 180f / MathF.PI);
        }

        // At full skill and above, straight at the ball every time; below, spread up to the limit.
        Assert.InRange(worst, widest * 0.7f, widest + 1e-3f);
    }

    [Fact]
    public void BotsPlanAfterTheReadyStepReplanAtTurnEndAndLaunchWithThePlayersTurn()
    {
        using var pitch = new BotPitch(inLevel: true)
            .WithBall(0, 4)
            .Goals(new Vector3(0, 0, 10), new Vector3(0, 0, -10))
            .WithAi(BotPitch.Chances(BotAction.RunToBall, BotAction.RunToBall))
            .WithBot(0, 0)
            .Build();
        var bot = pitch.Bots[0];
        Prefs.SetInt("LevelSaving", 1);

        // Frame 2 makes the level ready and resets it; the plan comes with the next physics step.
        pitch.Host.Step(2);
        Assert.False(Planned(bot));
        pitch.Host.Step(1);
        Assert.True(Planned(bot));

        // Standing wipes the first plan, so a non-zero vector after LevelStop can only come from
        // planning again.
        bot.StandAction();
        pitch.Game!.LevelStop();
        Assert.True(Planned(bot));

        pitch.Game.OnBeforeLevelPlay();
        Assert.True(pitch.Host.RunUntil(() => Flat(bot.LastVelocity).Z > 1, 60));
        Assert.Equal(0, Flat(bot.LastVelocity).X, 1e-3f);
    }

    /// <summary>
    /// The false case is the control: it shows that three more steps are enough for a plan to
    /// appear, which gives the empty result of the true case its meaning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheControllerOffBeforeTheReadyStepCancelsThePlanning(bool switchOff)
    {
        using var pitch = new BotPitch(inLevel: true)
            .WithBall(0, 4)
            .WithAi(BotPitch.Chances(BotAction.RunToBall, BotAction.RunToBall))
            .WithBot(0, 0)
            .Build();
        Prefs.SetInt("LevelSaving", 1);
        pitch.Host.Step(2);
        if (switchOff)
        {
            pitch.Ai!.Enabled = false;
        }

        pitch.Host.Step(3);
        Assert.Equal(!switchOff, Planned(pitch.Bots[0]));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
