using Turnball.Engine.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Core;

/// <summary>
/// The pause. While the settings are up over a turn (from the start-turn tap until the turn is over, a
/// goal's replay and the reset after it included), the turn stands still: no physics step, the countdown
/// to the launch and the wait before the reset after a goal do not run on, a replay stays on its frame.
/// Closing the settings lets it go on, and it ends in the same poses as a turn nobody paused. The hold is
/// taken and let go only at the start of a frame, before its physics, so every frame is either wholly
/// played or wholly held.
/// </summary>
public sealed class TurnPause : Singleton<TurnPause>
{
    private IPauseScreen? _screen;
    private bool _turnUnderWay;
    private bool _held;
    private bool _heldPhysics;
    private Action<World>? _onInputRead;
    private Action? _onBeforePlay;
    private Action? _onTurnOver;

    /// <summary>A turn is held by the pause right now.</summary>
    public static bool IsPaused => !IsInstanceNull && Instance._held;

    /// <summary>A turn is under way: the start-turn tap was made and the turn is not over yet.</summary>
    internal bool IsTurnUnderWay => _turnUnderWay;

    protected override void SetRefs() => _screen = World.FindFirstComponent<IPauseScreen>(includeInactive: true);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _onInputRead ??= OnInputRead;
        _onBeforePlay ??= OnBeforePlay;
        _onTurnOver ??= OnTurnOver;
        World.InputRead += _onInputRead;
        GameManager.onLevelBeforePlay += _onBeforePlay;
        GameManager.onLevelStop += _onTurnOver;
        GameManager.onLevelCompleted += _onTurnOver;
        GameManager.onLevelFailed += _onTurnOver;
        GameManager.onGameReset += _onTurnOver;
        LevelManager.OnLevelReady += _onTurnOver;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        World.InputRead -= _onInputRead;
        GameManager.onLevelBeforePlay -= _onBeforePlay;
        GameManager.onLevelStop -= _onTurnOver;
        GameManager.onLevelCompleted -= _onTurnOver;
        GameManager.onLevelFailed -= _onTurnOver;
        GameManager.onGameReset -= _onTurnOver;
        LevelManager.OnLevelReady -= _onTurnOver;
        _turnUnderWay = false;
        Hold(false);
    }

    private void OnBeforePlay() => _turnUnderWay = true;

    private void OnTurnOver()
    {
        _turnUnderWay = false;

        // Nothing is left to hold; let go at once rather than at the next frame.
        Hold(false);
    }

    // At the start of every frame, before its physics steps.
    private void OnInputRead(World world) => Hold(_turnUnderWay && _screen is { HoldsTurn: true });

    private void Hold(bool hold)
    {
        if (hold == _held)
        {
            return;
        }

        _held = hold;
        var physics = World.Physics;
        if (hold)
        {
            // A goal's replay may already hold the physics; then it stays its to let go.
            _heldPhysics = !physics.Held;
            physics.Held = true;
        }
        else if (_heldPhysics)
        {
            _heldPhysics = false;
            physics.Held = false;
        }

        if (!GameManager.IsInstanceNull)
        {
            GameManager.Instance.HoldStartOfPlay(hold);
        }

        if (!LevelManager.IsInstanceNull && LevelManager.Instance.CurrentLevel?.GetComponent<CheckWinLoseGame>() is { } score)
        {
            score.HoldReset(hold);
        }
    }
}
