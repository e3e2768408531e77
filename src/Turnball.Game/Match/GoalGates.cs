using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// A goal: a trigger volume that notices the ball and reports who scored, once until the pitch is
/// reset. A swap (power-up) makes the goal count for its own side for one turn.
/// The ball scores when its centre is inside the volume, whose front face is the goal line: touching the
/// volume is not enough, and a ball of any size that has crossed the line between the posts counts, also
/// one that creeps over it slowly or comes to rest just inside.
/// </summary>
public sealed class GoalGates : Component, IReset, IStop
{
    public GoalGateType _gateType;
    public ParticleEffect? _particleEffect;
    public SceneObject? _swapShowWhoGoalGates;

    /// <summary>The goal's trigger box, from the goal line to the back of the net.</summary>
    public BoxCollider? _goalVolume;

    private bool _canGoal = true;
    private bool _swapedGoal;

    /// <summary>Who scores here when the goals are not swapped.</summary>
    public GoalGateType _whoGoal => _gateType == GoalGateType.Player ? GoalGateType.Bot : GoalGateType.Player;

    internal GoalGateType GateType => _gateType;

    public bool CanGoal => _canGoal;

    public bool IsSwapped => _swapedGoal;

    protected override void SetRefs()
    {
        _particleEffect = GetComponent<ParticleEffect>();
        _swapShowWhoGoalGates = Transform.FindDeepChild<SceneObject>("TextWhoGoal");
        _goalVolume = null;
        foreach (var box in SceneObject.GetComponents<BoxCollider>())
        {
            if (box.IsTrigger)
            {
                _goalVolume = box;
                break;
            }
        }
    }

    /// <summary>Whether a point (world space) is over the goal line between the posts, inside the goal.</summary>
    public bool HoldsPoint(Vector3 world)
    {
        if (_goalVolume == null)
        {
            return true;
        }

        var local = _goalVolume.Transform.InverseTransformPoint(world) - _goalVolume.Center;
        var half = _goalVolume.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void OnEnabled() => GameManager.onGoal += OnGoal;

    protected override void OnDisabled() => GameManager.onGoal -= OnGoal;

    public void SwapGoals()
    {
        _swapedGoal = true;
        _swapShowWhoGoalGates?.SetActive(true);
    }

    public void ResetSwapGoal()
    {
        _swapedGoal = false;
        _swapShowWhoGoalGates?.SetActive(false);
    }

    public void Resets()
    {
        _canGoal = true;
        ResetSwapGoal();
    }

    public void Stop() => ResetSwapGoal();

    public void OnGoal(GoalGateType type)
    {
        _ = type;
        _canGoal = false;
    }

    /// <summary>For events bound in the scene; the game's code does not call it.</summary>
    public void OnGoal()
    {
        _canGoal = false;
        ResetSwapGoal();
    }

    protected override void OnTriggerEnter(Collider other) => CheckBall(other);

    // The ball touches the volume before its centre reaches the line, so it is watched for as long as it stays.
    protected override void OnTriggerStay(Collider other) => CheckBall(other);

    private void CheckBall(Collider other)
    {
        if (!_canGoal || other.SceneObject.GetComponent<SoftBall>() == null || !HoldsPoint(other.WorldCenter))
        {
            return;
        }

        var scorer = _swapedGoal ? _gateType : _whoGoal;
        GameManager.onGoal?.Invoke(scorer);

        // Every goal flashes in the goal mouth and throws confetti, unless the configuration keeps the
        // confetti for the player's goals (either player's against a friend).
        if (_particleEffect != null)
        {
            _particleEffect.PlayParticle(TypeParticle.Goal, false);
            if ((!MatchConfig.GamePlay.confettiForPlayerGoalsOnly || scorer == GoalGateType.Player || FriendMatch.IsOn) && !Services.Accessibility.ReducedMotion)
            {
                _particleEffect.PlayParticle(TypeParticle.GoalConfeti1, false);
                _particleEffect.PlayParticle(TypeParticle.GoalConfeti2, false);
            }
        }

        _canGoal = false;
        ResetSwapGoal();
    }
}
