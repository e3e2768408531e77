using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>A gift on the pitch (a trigger volume): reports who touched it, the player's side or not.</summary>
public sealed class BusterGift : Component
{
    /// <summary>The gift and whether one of the player's footballers took it.</summary>
    public event Action<BusterGift, bool>? onBusterGet;

    protected override void OnClonedFrom(Component source) => onBusterGet = null;

    protected override void OnTriggerEnter(Collider other)
    {
        var so = other.SceneObject;
        if (so.GetComponent<SoftBall>() != null || so.GetComponent<Bot>() != null)
        {
            onBusterGet?.Invoke(this, false);
            return;
        }

        if (so.GetComponent<FootBallPlayer>() != null)
        {
            onBusterGet?.Invoke(this, true);
        }
    }
}
