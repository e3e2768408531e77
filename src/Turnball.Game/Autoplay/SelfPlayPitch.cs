/*
 * Looks up a level's ball, goal, score checker, power-ups and bots once, then answers questions
 * about them. Use fills the shared properties and the bot list, and must run again whenever the
 * level changes, since nothing here refreshes them. AtRest is the gate before aiming: it is true
 * only with both Level and Ball set, which SelfPlayAim then dereferences without a null check. The
 * static helpers keep no state and work on whatever they are passed.
 */
using System.Numerics;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Autoplay;

/// <summary>The pieces of the level being played, as the self-player looks at them, and the geometry it asks of them.</summary>
public sealed class SelfPlayPitch
{
    private const string BotsGoalName = "GoalgateB";

    private readonly List<Bot> _bots = new();

    public Level? Level { get; private set; }

    public SoftBall? Ball { get; private set; }

    /// <summary>The goal the player attacks.</summary>
    public Engine.Scene.Transform? BotsGoal { get; private set; }

    public CheckWinLoseGame? Score { get; private set; }

    public BusterActionManager? PowerUps { get; private set; }

    public BusterGiftSpawner? Gifts { get; private set; }

    /// <summary>
    /// The live list, not a copy: the next Use empties and refills it in place.
    /// </summary>
    public IReadOnlyList<Bot> Bots => _bots;

    /// <summary>Looks the pieces of <paramref name="level"/> up (none for null).</summary>
    public void Use(Level? level)
    {
        // Everything is reset before the null check, so a null level leaves no reference to the
        // previous one.
        Level = level;
        Ball = null;
        BotsGoal = null;
        Score = null;
        PowerUps = null;
        Gifts = null;
        _bots.Clear();
        if (level == null)
        {
            return;
        }

        Ball = level.GetComponentInChildren<SoftBall>(includeInactive: true);
        BotsGoal = level.Transform.FindDeepChild(BotsGoalName);
        // The level's own object is tried first, its children only if it has none.
        Score = level.GetComponent<CheckWinLoseGame>() ?? level.GetComponentInChildren<CheckWinLoseGame>(includeInactive: true);
        PowerUps = level.GetComponentInChildren<BusterActionManager>(includeInactive: true);
        Gifts = level.GetComponentInChildren<BusterGiftSpawner>(includeInactive: true);
        // Inactive bots are collected too, so one switched on later is still found; NearestBot
        // checks activity at each call.
        _bots.AddRange(level.GetComponentsInChildren<Bot>(includeInactive: true));
    }

    /// <summary>Everything rests and no goal's reset is waiting: the player may aim.</summary>
    public bool AtRest()
    {
        if (Level == null || Ball == null || Level.IsCheckingStop)
        {
            return false;
        }

        if (Score != null && Score.IsResetPending)
        {
            return false;
        }

        // One piece answering true is enough to refuse; an empty list passes.
        var pieces = Level._checked;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsSleep())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compares squared distances, which order the same as real ones, height included. A tie keeps
    /// the earlier bot; null means no bot is active.
    /// </summary>
    public Bot? NearestBot(Vector3 point)
    {
        Bot? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < _bots.Count; i++)
        {
            var b = _bots[i];
            if (b == null || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(b.Transform.Position, point);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Footballers without a Body are passed over as well, because SelfPlayAim cannot queue a drag
    /// for one.
    /// </summary>
    public static FootBallPlayer? Nearest(IReadOnlyList<FootBallPlayer> footballers, Vector3 point)
    {
        FootBallPlayer? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy || f.Body == null)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(f.Transform.Position, point);
            if (d < best)
            {
                best = d;
                nearest = f;
            }
        }

        return nearest;
    }

    /// <summary>The ground direction of <paramref name="v"/>, of length 1 (zero when it has none).</summary>
    public static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        var length = f.Length();
        // The threshold avoids dividing by a length near zero. For example (3, 5, 4) loses its
        // height, has length 5 and gives (0.6, 0, 0.8).
        return length > 0.00001f ? f / length : Vector3.Zero;
    }
}
