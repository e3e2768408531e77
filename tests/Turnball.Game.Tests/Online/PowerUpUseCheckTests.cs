using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Online;
using Turnball.Game.Tests.Busters;

namespace Turnball.Game.Tests.Online;

/// <summary>The friend's power-up use arriving in its reveal is checked against this game's state before it is played.</summary>
[Collection("World")]
public sealed class PowerUpUseCheckTests
{
    private const int None = WirePowerUp.NoPiece;

    [Theory]
    [InlineData(BusterAction.StunPlayer, BusterAction.StunPlayer, 1, 0, "none", true)]
    [InlineData(BusterAction.StunPlayer, BusterAction.StunPlayer, 0, 0, "none", false)] // its own piece
    [InlineData(BusterAction.StunPlayer, BusterAction.StunPlayer, 1, 40, "none", false)] // a piece past the last
    [InlineData(BusterAction.StunPlayer, BusterAction.StunPlayer, 1, None, "none", false)] // no piece at all
    [InlineData(BusterAction.BigBall, BusterAction.StunPlayer, 1, 0, "none", false)] // not the one held
    [InlineData(BusterAction.None, BusterAction.SwapGoal, 0, None, "none", false)] // none held
    [InlineData(BusterAction.PowerPlayer, BusterAction.PowerPlayer, 0, 1, "none", true)]
    [InlineData(BusterAction.PowerPlayer, BusterAction.PowerPlayer, 1, 1, "none", false)] // the other side's piece
    [InlineData(BusterAction.GhostPlayer, BusterAction.GhostPlayer, 1, 1, "none", true)]
    [InlineData(BusterAction.BubbleGum, BusterAction.BubbleGum, 0, None, "grass", true)]
    [InlineData(BusterAction.BubbleGum, BusterAction.BubbleGum, 0, None, "far", false)] // off the pitch
    [InlineData(BusterAction.BubbleGum, BusterAction.BubbleGum, 0, 0, "grass", false)] // on a piece
    [InlineData(BusterAction.SwapGoal, BusterAction.SwapGoal, 0, None, "none", true)]
    [InlineData(BusterAction.SwapGoal, BusterAction.SwapGoal, 1, 0, "none", false)] // acts at once: no piece
    [InlineData(BusterAction.ShowBotMoveDirection, BusterAction.ShowBotMoveDirection, 0, None, "none", false)]
    [InlineData(BusterAction.BigBall, BusterAction.None, 0, None, "none", true)] // nothing spent
    public void A_friends_use_is_played_only_when_it_holds_it_and_the_target_fits(
        BusterAction held, BusterAction used, int targetSide, int piece, string spot, bool usable)
    {
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.PlayerOneAims);
        s.Spawner.GiveBuster(GoalGateType.Player, held);
        var point = spot switch
        {
            "grass" => s.OpenGrass,
            "far" => s.OpenGrass + new System.Numerics.Vector3(400f, 0f, 400f),
            _ => default,
        };

        var use = new WirePowerUp((byte)used, (byte)targetSide, (byte)piece, point.X, point.Z);
        Assert.Equal(usable, OnlineTurns.UsablePowerUp(s.Level, use, GoalGateType.Player, out var why));
        Assert.Equal(usable, why.Length == 0);
    }
}
