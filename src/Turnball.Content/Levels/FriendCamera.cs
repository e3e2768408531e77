using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Content.Levels;

/// <summary>
/// Against a friend, player 2 aims with the pitch seen from their own end: the same framing turned half
/// round for their aim step, and back for everything else (player 1's step, the covers, the turn).
/// </summary>
public sealed class FriendCamera : Component
{
    public PitchCameraFit? Fit;

    private Action? _onStep;

    protected override void OnEnabled()
    {
        _onStep ??= OnFriendStep;
        FriendMatch.onStepChanged += _onStep;
    }

    protected override void OnDisabled() => FriendMatch.onStepChanged -= _onStep;

    private void OnFriendStep()
    {
        if (Fit == null)
        {
            return;
        }

        var turn = FriendMatch.AimingSide == GoalGateType.Bot ? 180f : 0f;
        if (Fit.Turn != turn)
        {
            Fit.Turn = turn;
        }
    }
}
