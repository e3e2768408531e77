using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>A gift on the pitch (a trigger volume): reports who touched it, the player's side or not.</summary>
public sealed class BusterGift : Component
{
    /// <summary>The gift and whether one of the player's footballers took it.</summary>
    public event Action<BusterGift, bool>? onBusterGet;

    /// <summary>The side whose piece touched the gift last (null for the ball): against a friend the orange side's is player 2's.</summary>
    public GoalGateType? TakenBy { get; private set; }

    protected override void OnClonedFrom(Component source) => onBusterGet = null;

    protected override void OnTriggerEnter(Collider other)
    {
        // Against a friend's game only a turn under way takes gifts: between turns the pieces still settle for as
        // long as each player aims (a different time on each machine) and are put back at the launch.
        if (FriendMatch.IsOnline && FriendMatch.CurrentStep != FriendStep.Turn)
        {
            return;
        }

        var so = other.SceneObject;
        if (so.GetComponent<SoftBall>() != null || so.GetComponent<Bot>() != null)
        {
            TakenBy = so.GetComponent<Bot>() != null ? GoalGateType.Bot : null;
            onBusterGet?.Invoke(this, false);
            return;
        }

        if (so.GetComponent<FootBallPlayer>() != null)
        {
            TakenBy = GoalGateType.Player;
            onBusterGet?.Invoke(this, true);
        }
    }
}
