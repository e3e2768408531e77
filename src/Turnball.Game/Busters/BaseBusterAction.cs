using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>
/// One power-up's behaviour, owned by the level's action manager. Immediate power-ups do their work
/// in <see cref="OnStart"/>; the others wait in <see cref="OnUpdate"/> for the player's tap.
/// </summary>
public abstract class BaseBusterAction
{
    protected readonly BusterActionManager _busterAction;

    protected BaseBusterAction(BusterActionManager busterAction)
    {
        ArgumentNullException.ThrowIfNull(busterAction);
        _busterAction = busterAction;
    }

    /// <summary>Waits for the player to tap a piece or a spot of the pitch (a pad's cursor then stands in for the pointer).</summary>
    public virtual bool WaitsForTap => false;

    /// <summary>Of a kind that waits for a tap once its button is pressed (armed until then); the others act at once.</summary>
    public virtual bool NeedsTap => false;

    /// <summary>Each frame while this is the running power-up.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>The player pressed the power-up button.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>The manager dropped this power-up before it acted (a reset or a level load): stop waiting.</summary>
    public virtual void Cancel()
    {
    }

    /// <summary>The effect is done; the manager reports the power-up as spent.</summary>
    public virtual void OnAction() => _busterAction.ActionComplete();

    /// <summary>
    /// Does this power-up's work for <paramref name="user"/> on <paramref name="target"/> (a tapped piece)
    /// or at <paramref name="point"/> (a tapped spot of the pitch). False when the target does not fit.
    /// </summary>
    internal virtual bool ActOn(GoalGateType user, SceneObject? target, Vector3 point) => false;

    /// <summary>
    /// Over the network a use is only noted while aiming (the slot empties); both games then play both
    /// sides' uses in one order at the launch. False when not online: the power-up acts now.
    /// </summary>
    protected bool NoteOnline(SceneObject? target, Vector3 point)
    {
        if (!FriendMatch.IsOnline)
        {
            return false;
        }

        _busterAction.NoteUse(this, target, point);
        _busterAction.ActionComplete();
        return true;
    }
}
