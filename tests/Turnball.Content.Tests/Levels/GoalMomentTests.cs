/*
 * Plays a real match scene without a display, puts the ball into one of the goals and checks what
 * the screen and the particle effects do. The constructor brings the game from its start screen
 * into play, and each case then sets the confetti option, moves the ball and steps a few frames.
 * The banner has to be read soon after the goal, because it clears itself within the next second
 * and a half.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;

namespace Turnball.Content.Tests.Levels;

/// <summary>What a goal looks like on the real game: who scored, and the confetti only for the player.</summary>
[Collection("World")]
public sealed class GoalMomentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The order matters: the screen gets its size before the scene is built, and the tap is aimed
    /// at the button's rectangle once the layout has had a second to run.
    /// </summary>
    public GoalMomentTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
        _host.StepSeconds(1f);
        var play = _host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!;
        _host.QueueTap(play.ScreenRect.Center);
        _host.FlushInput();
        _host.StepSeconds(1.5f);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("GoalgateB", GoalGateType.Player, "GOAL!", false, true)]
    [InlineData("GoalgateA", GoalGateType.Bot, "Bots score!", false, true)]
    [InlineData("GoalgateB", GoalGateType.Player, "GOAL!", true, true)]
    [InlineData("GoalgateA", GoalGateType.Bot, "Bots score!", true, false)]
    public void AGoalShowsWhoScoredAndThrowsConfettiUnlessItIsTheBotsAndTheyAreKeptForThePlayer(string goalName, GoalGateType scorer, string words, bool playerOnly, bool confetti)
    {
        GameConfig.Instance!.GamePlay.confettiForPlayerGoalsOnly = playerOnly;
        var level = LevelManager.Instance.CurrentLevel!;
        var goal = level.SceneObject.Transform.Find(goalName)!.SceneObject.GetComponent<GoalGates>()!;
        var ball = level.GetComponentInChildren<SoftBall>()!;
        var banner = _host.World.FindFirstComponent<GoalBanner>()!;
        var scored = new List<GoalGateType>();
        GameManager.onGoal += scored.Add;

        // Straight into the goal mouth, over the line.
        var outward = Vector3.Transform(Vector3.UnitZ, goal.Transform.Rotation);
        // The goal's own Z axis points away from the pitch, so the same offset works for both
        // goals although they face opposite ways.
        var inside = goal.Transform.Position + (outward * 0.85f);
        ball.GetComponent<Body>()!.MovePosition(new Vector3(inside.X, ball.Transform.Position.Y, inside.Z));
        _host.Step(3);

        Assert.Equal([scorer], scored);
        Assert.Equal(scorer, banner.Showing);
        var shown = scorer == GoalGateType.Player ? banner._playerGoal! : banner._botGoal!;
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(words, shown.GetComponentInChildren<Text>()!.Value);

        var effects = goal.GetComponent<ParticleEffect>()!.Particles;
        // The plain goal effect plays for either scorer; the option governs only the two confetti
        // effects.
        Assert.True(effects[TypeParticle.Goal].PartSystem!.IsPlaying);
        Assert.Equal(confetti, effects[TypeParticle.GoalConfeti1].PartSystem!.IsPlaying);
        Assert.Equal(confetti, effects[TypeParticle.GoalConfeti2].PartSystem!.IsPlaying);

        // The moment passes before the pitch is reset for the next turn.
        _host.StepSeconds(1.5f);
        Assert.Null(banner.Showing);
    }
}
