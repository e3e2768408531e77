/*
 * Checks the lines drawn while a shot is being aimed and the arithmetic that turns the same pull
 * into a strength and a direction. The first test feeds both ends of the pull into the
 * footballer's drawPath and reads back the shot line and its arrow; the second calls the static
 * FootBallerForce methods without building a scene.
 */
using System.Numerics;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

[Collection("World")]
public sealed class DrawPathTests : IDisposable
{
    private readonly MatchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(10f, 2f)]
    [InlineData(0f, 0f)]
    public void ShotLineIsHalfThePullLineUpToTheLimit(float pull, float shot)
    {
        FootBallPlayer footballer = null!;
        _rig.Build(() => footballer = MatchRig.Footballer(new Vector3(1f, 0f, 2f)));
        _rig.Host.Step(1);
        var path = footballer.drawPath!;
        var owner = footballer.Transform.Position;

        path.SetLinePos1(owner + new Vector3(0f, 0.6f, 0f));
        // The aim point is 2.4 higher than the first point, yet a pull of 0 must give a line of 0
        // and not 1.2: only ground distance counts.
        path.SetLinePos2(owner + new Vector3(0f, 3f, -pull), new Vector3(0f, 0f, 1f));

        var second = path.SecondLine!;
        Assert.Equal(2, second.PositionCount);
        Assert.Equal(shot, Vector3.Distance(second.GetPosition(0), second.GetPosition(1)), 3);
        Assert.Equal(0.05f, second.GetPosition(1).Y);
        Assert.Equal(0.05f, path.FirstLine!.GetPosition(1).Y);
        Assert.Equal(new Vector3(1f, 0.05f, 2f + shot), path.PointArrow!.Transform.Position);
        Assert.True(path.PointArrow.ActiveSelf);

        path.Play();
        Assert.Equal(0, second.PositionCount);
        Assert.False(path.PointArrow.ActiveSelf);
    }

    [Theory]
    [InlineData(3f, 3f * 2.5f)]
    [InlineData(5f, 5f * 2.5f)]
    [InlineData(12f, 5f * 2.5f)]
    public void ShotStrengthGrowsWithTheGroundDistanceUpToTheLimit(float distance, float strength)
    {
        _rig.GamePlay.forcePower = 2.5f;
        var footballer = new Vector3(0f, 0.6f, 0f);
        var aimPoint = new Vector3(0f, 0f, -distance);

        // Distance is capped at 5 before the power applies, so 12 gives 5 * 2.5 = 12.5.
        Assert.Equal(strength, FootBallerForce.Strength(footballer, aimPoint), 4);
        Assert.Equal(new Vector3(0f, 0f, 1f), FootBallerForce.AwayFrom(aimPoint with { Y = footballer.Y }, footballer));
        // Two equal points have no direction, and the result must be zero rather than the NaN of a
        // plain normalisation.
        Assert.Equal(Vector3.Zero, FootBallerForce.AwayFrom(footballer, footballer));
    }
}
