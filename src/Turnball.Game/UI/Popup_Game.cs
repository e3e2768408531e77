using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The in-game overlay: the start-turn button between turns, the power slider while aiming and the
/// power-up button when one is held. Shown at once, no fade. Against a friend DONE takes the start-turn
/// button's place in each player's aim step (the turn starts from the "Ready?" cover), and the power-up
/// button shows the aiming player's own power-up.
/// </summary>
public sealed class Popup_Game : PopupBase
{
    public Button? _tapToStart;
    public Button? _done;
    public Button? _busterButton;
    public Image? _busterImage;
    public SliderColorChange? _slider;
    public BusterInfoHolder? _infoHolder;

    /// <summary>The power-up button's "armed" mark, child "BusterArmed".</summary>
    public SceneObject? _busterArmed;

    private Action? _onTap;
    private Action? _onUseBuster;
    private Action? _onLevelStoped;
    private Action? _onDone;
    private Action? _onStepChanged;
    private Action? _onTurnEnded;
    private Action? _onCancelled;

    private static AudioVariablesEditor _audioVariablesEditor => UiConfig.Audio;

    private static GameManager _gameManager => GameManager.Instance;

    protected override void setRefs()
    {
        base.setRefs();
        _tapToStart = SceneObject.FindDeepChild<Button>("ButtonTapToStart");
        _done = SceneObject.FindDeepChild<Button>("ButtonDone");
        _busterButton = SceneObject.FindDeepChild<Button>("BusterButton");
        _busterImage = SceneObject.FindDeepChild<Image>("BusterImage");
        _busterArmed = SceneObject.FindDeepChild<SceneObject>("BusterArmed");
        _slider = GetComponentInChildren<SliderColorChange>(true);
        _infoHolder = GetComponentInChildren<BusterInfoHolder>(true);
    }

    protected override void OnEnabled()
    {
        _audioVariablesEditor.Start();
        _onTap ??= OnTap;
        _onUseBuster ??= OnUseBuster;
        _onLevelStoped ??= OnLevelStoped;
        _onDone ??= OnDone;
        _onStepChanged ??= OnLevelStoped;
        _onTurnEnded ??= OnTurnEnded;
        _onCancelled ??= OnBusterCancelled;
        _tapToStart.Set(_onTap);
        _busterButton.Set(_onUseBuster);
        _done.Set(_onDone);
        GameManager.onLevelStop += _onTurnEnded;
        LevelManager.OnLevelReady += _onLevelStoped;
        FriendMatch.onStepChanged += _onStepChanged;
        BusterActionManager.onBusterCancelled += _onCancelled;
        EnableButton();

        // Only the start-turn button right after opening; a held power-up shows after the first turn.
        setBusterButton(false);
    }

    protected override void OnDisabled()
    {
        // Only this popup's own listeners: the buttons' press animation and click sound stay on them.
        _tapToStart.Remove(_onTap);
        _busterButton.Remove(_onUseBuster);
        _done.Remove(_onDone);
        GameManager.onLevelStop -= _onTurnEnded;
        LevelManager.OnLevelReady -= _onLevelStoped;
        FriendMatch.onStepChanged -= _onStepChanged;
        BusterActionManager.onBusterCancelled -= _onCancelled;
    }

    public override void Open()
    {
        if (IsShown)
        {
            return;
        }

        showInstantly();
    }

    private void OnLevelStoped() => EnableButton();

    private void OnTurnEnded() => EnableButton();

    // Taken back from the tip card: the power-up is still held, so its button comes back between turns.
    private void OnBusterCancelled()
    {
        var betweenTurns = (_tapToStart != null && _tapToStart.SceneObject.ActiveSelf) || (_done != null && _done.SceneObject.ActiveSelf);
        if (betweenTurns)
        {
            EnableButton();
        }
    }

    private void EnableButton()
    {
        var friend = FriendMatch.IsOn;
        var aimStep = FriendMatch.IsAimStep(FriendMatch.CurrentStep);
        _tapToStart?.SceneObject.SetActive(!friend);
        _done?.SceneObject.SetActive(friend && aimStep);
        if (friend && !aimStep)
        {
            setBusterButton(false);
            _slider?.SceneObject.SetActive(false);
            return;
        }

        var held = CurrentAction;
        if (held == BusterAction.None)
        {
            setBusterButton(false);
            return;
        }

        // A power-up still armed after a turn played with it says so on its button; pressing it shows its card again.
        setBusterButton(true);
        _busterArmed?.SetActive(BusterActionManager.Current is { IsArmed: true });
        if (_busterImage is not null && _infoHolder?.GetSpriteCurrentBuster(held) is { } icon)
        {
            _busterImage.Picture = icon;
        }
    }

    private void DisableButton()
    {
        setBusterButton(false);
        _tapToStart?.SceneObject.SetActive(false);
        _slider?.SceneObject.SetActive(false);
    }

    private void OnTap()
    {
        DisableButton();
        _gameManager.OnBeforeLevelPlay();
    }

    /// <summary>DONE: this player's shots are in; the other player's cover comes up.</summary>
    private void OnDone()
    {
        DisableButton();
        _done?.SceneObject.SetActive(false);
        if (!FriendMatch.IsInstanceNull)
        {
            FriendMatch.Instance.Done();
        }
    }

    private void OnUseBuster()
    {
        setBusterButton(false);
        _infoHolder?.Enable(CurrentAction);
        BusterActionManager.OnUseBuster?.Invoke();
    }

    /// <summary>The gift spawner of the level being played: it holds the player's power-up.</summary>
    private static BusterGiftSpawner? _busterGiftSpawner =>
        LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel?.busterGiftSpawner;

    /// <summary>The power-up the aiming player holds; None when none is held.</summary>
    private static BusterAction CurrentAction => _busterGiftSpawner?.HeldBy(FriendMatch.AimingSide) ?? BusterAction.None;

    private void setBusterButton(bool visible) => _busterButton?.SceneObject.SetActive(visible);
}
