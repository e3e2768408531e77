using Turnball.Engine.Input;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.Core;

/// <summary>
/// Hurries a running turn: while the pointer or Space is held, or after a tap on the FAST-FORWARD
/// button, the rest of the turn plays at <see cref="Speed"/> times. The world then runs several whole
/// frames per shown frame (the physics step stays fixed), so a hurried turn ends exactly as it would
/// have at normal speed. A goal and the end of the turn drop back to normal speed, so both read clearly.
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

    private bool _turnRunning;
    private bool _goalSeen;
    private bool _toggled;
    private Action? _onClick;
    private Action? _onLaunched;
    private Action? _onEnded;
    private Action<GoalGateType>? _onGoal;
    private Action<GoalGateType>? _onFriendMatchOver;

    /// <summary>A turn is running and no goal has ended it yet: hurrying is possible.</summary>
    public bool CanHurry => _turnRunning && !_goalSeen;

    /// <summary>The FAST-FORWARD button was tapped for this turn.</summary>
    public bool Toggled => _toggled;

    /// <summary>The turn plays faster right now.</summary>
    public bool IsHurried => World.Time.PlaySpeed > 1;

    protected override void OnCreated()
    {
        _onClick = Toggle;
        _onLaunched = OnTurnLaunched;
        _onEnded = OnTurnEnded;
        _onGoal = OnGoal;
        _onFriendMatchOver = OnFriendMatchOver;
    }

    protected override void OnEnabled()
    {
        _button?.OnClick.AddListener(_onClick!);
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
        var hurried = CanHurry && (_toggled || input.PointerHeld || input.IsKeyHeld(Key.Space));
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

    private void OnTurnLaunched()
    {
        _turnRunning = true;
        _goalSeen = false;
        _toggled = false;
        ShowButton(true);
        Apply();
    }

    // A goal is watched at normal speed; the reset that follows ends the turn.
    private void OnGoal(GoalGateType side)
    {
        _goalSeen = true;
        ShowButton(false);
        Apply();
    }

    private void OnTurnEnded()
    {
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
