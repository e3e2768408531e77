using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Game.Autoplay;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Online;

/// <summary>
/// Plays this machine's side of a match over the network by itself (headless --host/--join --autoplay):
/// starts the level, and at each aim step plans one shot with the same planners the self-player and the
/// bots use, stores it and taps DONE. It draws on no generator of the game, so both machines keep the
/// same random numbers.
/// </summary>
public sealed class OnlineSelfPlayer : Component
{
    private const string BotsGoalName = "GoalgateB";

    private Popup_LevelStart? _start;
    private bool _started;
    private bool _aimedThisStep;

    public static OnlineSelfPlayer AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SceneObject(world, "OnlineSelfPlayer").AddComponent<OnlineSelfPlayer>();
    }

    protected override void OnCreated() => _start = World.FindFirstComponent<Popup_LevelStart>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (!_started && _start != null && _start.IsShown && _start.m_TapToStart is { Interactable: true } && (_start.m_WidgetGroup is null || _start.m_WidgetGroup.Alpha >= 0.99f))
        {
            _started = true;
            _start.Play();
            return;
        }

        var step = FriendMatch.CurrentStep;
        if (step != FriendStep.OnlineAims)
        {
            _aimedThisStep = false;
            return;
        }

        if (_aimedThisStep || LevelManager.IsInstanceNull || LevelManager.Instance.CurrentLevel is not { } level || !AtRest(level))
        {
            return;
        }

        _aimedThisStep = true;
        if (FriendMatch.LocalSide == GoalGateType.Player)
        {
            AimBlue(level);
        }
        else
        {
            AimOrange(level);
        }

        SpendPowerUp(level);
        FriendMatch.Instance.Done();
    }

    /// <summary>
    /// Spends the held power-up as the offline self-player would: Stun on the other side's first piece,
    /// Ghost and Double Power on this side's shooter, To the Centre on this side's first piece, Bubble Gum
    /// under the ball; the rest at once. Never the bots' plans (none is drawn against a friend).
    /// </summary>
    private static void SpendPowerUp(Level level)
    {
        var side = FriendMatch.LocalSide;
        var held = level.busterGiftSpawner?.HeldBy(side) ?? BusterAction.None;
        if (held is BusterAction.None or BusterAction.ShowBotMoveDirection || level.GetComponent<BusterActionManager>() is not { } powerUps)
        {
            return;
        }

        powerUps.UseBuster();
        if (!powerUps.IsArmed)
        {
            return;
        }

        var mine = OnlineTurns.Side(level, side);
        var theirs = OnlineTurns.Side(level, side == GoalGateType.Player ? GoalGateType.Bot : GoalGateType.Player);
        IAimable? shooter = null;
        foreach (var piece in mine)
        {
            if (piece.AimedShot != Vector3.Zero)
            {
                shooter = piece;
                break;
            }
        }

        shooter ??= mine.Count > 0 ? mine[0] : null;
        var ball = level.GetComponentInChildren<SoftBall>(includeInactive: false);
        var noted = held switch
        {
            BusterAction.StunPlayer => theirs.Count > 0 && powerUps.NoteArmedOn(theirs[0].SceneObject, default),
            BusterAction.GhostPlayer or BusterAction.PowerPlayer => shooter != null && powerUps.NoteArmedOn(shooter.SceneObject, default),
            BusterAction.MovePlayerCenter => mine.Count > 0 && powerUps.NoteArmedOn(mine[0].SceneObject, default),
            BusterAction.BubbleGum => ball != null && powerUps.NoteArmedOn(null, ball.Transform.Position),
            _ => false,
        };
        if (!noted)
        {
            powerUps.DropWaitingAction();
        }
    }

    private static bool AtRest(Level level)
    {
        if (level.IsCheckingStop || (level.GetComponent<CheckWinLoseGame>() is { } score && score.IsResetPending))
        {
            return false;
        }

        var pieces = level._checked;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsSleep())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The host's side: the shortest planned shot at the orange goal, at full pull.</summary>
    private static void AimBlue(Level level)
    {
        var ball = level.GetComponentInChildren<SoftBall>(includeInactive: false);
        if (ball == null)
        {
            return;
        }

        var goal = level.Transform.FindDeepChild(BotsGoalName) is { } g ? g.Position : ball.Transform.Position + Vector3.UnitZ;
        FootBallPlayer? shooter = null;
        var best = PlanResult.Failed;
        FootBallPlayer? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var f in level.footBallerPlayer)
        {
            if (f == null || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(f.Transform.Position, ball.Transform.Position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = f;
            }

            var plan = PlayerShotPlanner.Plan(f, ball, goal);
            if (plan.Found && (!best.Found || plan.Length < best.Length))
            {
                best = plan;
                shooter = f;
            }
        }

        var strength = FootBallerForce.MaxStrength;
        if (shooter != null)
        {
            shooter.SetForceVector(Flat(best.Direction) * strength);
        }
        else if (nearest != null)
        {
            nearest.SetForceVector(Flat(ball.Transform.Position - nearest.Transform.Position) * strength);
        }
    }

    /// <summary>The guest's side: the first orange piece the bots' own planner finds a goal for; else the first runs at the ball.</summary>
    private static void AimOrange(Level level)
    {
        var bots = level.GetComponentsInChildren<Bot>(includeInactive: false);
        Bot? shooter = null;
        foreach (var bot in bots)
        {
            if (shooter == null && bot.ScoreGoalAction())
            {
                shooter = bot;
                continue;
            }

            bot.ClearShot();
        }

        if (shooter == null && bots.Count > 0)
        {
            bots[0].RunToBallAction();
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        var length = f.Length();
        return length > 0.00001f ? f / length : Vector3.Zero;
    }
}
