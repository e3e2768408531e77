using Turnball.Engine.Input;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.Core;

/// <summary>
/// Hurries a turn: while the pointer or Space is held, or after a tap on the FAST-FORWARD button, the
/// rest of it plays at <see cref="Speed"/> times: the second the bots' plans show before the launch, the
/// turn itself, and after a goal its live moment, its replay and the wait before the pitch is reset. The
/// world then runs several whole frames per shown frame (the physics step stays fixed), so a hurried turn
/// ends exactly as it would have at normal speed. The end of the turn drops back to normal speed.
/// </summary>
public sealed class TurnFastForward : Component
{
    /// <summary>How many times faster a hurried turn plays.</summary>
    public static int Speed => Match.MatchConfig.GamePlay.fastForwardSpeed;

    /// <summary>The FAST-FORWARD button, shown only while a turn runs.</summary>
    public Button? _button;

    /// <summary>The button's face, coloured while the turn is hurried.</summary>
    public Image? _face;

    /// <summary>The button's darker base under the face.</summary>
    public Image? _base;

    public Color _faceNormal = Color.White;
    public Color _faceHurried = Color.White;
    public Color _baseNormal = Color.White;
    public Color _baseHurried = Color.White;

    private bool _revealing;
    private bool _turnRunning;
    private bool _goalSeen;
    private bool _toggled;
    private Action? _onClick;
    private Action? _onBeforePlay;
    private Action? _onLaunched;
    private Action? _onEnded;
    private Action<GoalGateType>? _onGoal;
    private Action<GoalGateType>? _onFriendMatchOver;

    /// <summary>
    /// From the start-turn tap until the turn is over (the pitch reset after a goal included): hurrying is
    /// possible, unless the game is paused.
    /// </summary>
    public bool CanHurry => (_revealing || _turnRunning || _goalSeen) && !TurnPause.IsPaused;

    /// <summary>The FAST-FORWARD button was tapped for this turn.</summary>
    public bool Toggled => _toggled;

    /// <summary>The turn plays faster right now.</summary>
    public bool IsHurried => World.Time.PlaySpeed > 1;

    protected override void OnCreated()
    {
        _onClick = Toggle;
        _onBeforePlay = OnBeforePlay;
        _onLaunched = OnTurnLaunched;
        _onEnded = OnTurnEnded;
        _onGoal = OnGoal;
        _onFriendMatchOver = OnFriendMatchOver;
    }

    protected override void OnEnabled()
    {
        _button?.OnClick.AddListener(_onClick!);
        GameManager.onLevelBeforePlay += _onBeforePlay;
        GameManager.onLevelPlay += _onLaunched;
        GameManager.onLevelStop += _onEnded;
        GameManager.onLevelCompleted += _onEnded;
        GameManager.onLevelFailed += _onEnded;
        GameManager.onGameReset += _onEnded;
        GameManager.onGoal += _onGoal;
        FriendMatch.onMatchOver += _onFriendMatchOver;
        LevelManager.OnLevelReady += _onEnded;
        OnTurnEnded();
    }

    protected override void OnDisabled()
    {
        _button?.OnClick.RemoveListener(_onClick!);
        GameManager.onLevelBeforePlay -= _onBeforePlay;
        GameManager.onLevelPlay -= _onLaunched;
        GameManager.onLevelStop -= _onEnded;
        GameManager.onLevelCompleted -= _onEnded;
        GameManager.onLevelFailed -= _onEnded;
        GameManager.onGameReset -= _onEnded;
        GameManager.onGoal -= _onGoal;
        FriendMatch.onMatchOver -= _onFriendMatchOver;
        LevelManager.OnLevelReady -= _onEnded;
        OnTurnEnded();
    }

    /// <summary>The FAST-FORWARD button: the rest of this turn hurried, or back to normal speed.</summary>
    public void Toggle()
    {
        if (!CanHurry)
        {
            return;
        }

        _toggled = !_toggled;
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        var input = World.Input;
        var hurried = CanHurry && (_toggled || input.PointerHeld || input.IsKeyHeld(Key.Space) || input.AnyPadHeld(PadButton.South));
        World.Time.PlaySpeed = hurried ? Speed : 1;
        if (_face is not null)
        {
            _face.Color = hurried ? _faceHurried : _faceNormal;
        }

        if (_base is not null)
        {
            _base.Color = hurried ? _baseHurried : _baseNormal;
        }
    }

    private void OnFriendMatchOver(GoalGateType winner) => OnTurnEnded();

    // The bots' plans show for a moment before the launch; that moment can be hurried too.
    private void OnBeforePlay()
    {
        _revealing = true;
        _turnRunning = false;
        _goalSeen = false;
        _toggled = false;
        ShowButton(true);
        Apply();
    }

    // A tap on the button during the reveal holds for the turn that follows.
    private void OnTurnLaunched()
    {
        var toggled = _revealing && _toggled;
        _revealing = false;
        _turnRunning = true;
        _goalSeen = false;
        _toggled = toggled;
        ShowButton(true);
        Apply();
    }

    // After a goal the button gives way to the replay's own caption; a hurry already on goes on until the reset ends the turn.
    private void OnGoal(GoalGateType side)
    {
        if (!_turnRunning)
        {
            return;
        }

        _goalSeen = true;
        ShowButton(false);
        Apply();
    }

    private void OnTurnEnded()
    {
        _revealing = false;
        _turnRunning = false;
        _goalSeen = false;
        _toggled = false;
        ShowButton(false);
        Apply();
    }

    private void ShowButton(bool visible)
    {
        if (_button is not null && _button.SceneObject.ActiveSelf != visible)
        {
            _button.SceneObject.SetActive(visible);
        }
    }
}
