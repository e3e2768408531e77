using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The screen that hides the pitch between the two players' aim steps against a friend: "Player 2's
/// turn — look away, Player 1!" with READY, then "Ready?" with PLAY TURN. It comes and goes at once,
/// so no aim shows through a fade.
/// </summary>
public sealed class Popup_FriendCover : PopupBase
{
    public const string PlayerTwoTitle = "PLAYER 2";
    public const string PlayerTwoMessage = "Player 2's turn — look away, Player 1!";
    public const string PlayerTwoButton = "READY";
    public const string ReadyTitle = "Ready?";
    public const string ReadyMessage = "Both sides' shots launch together.";
    public const string ReadyButton = "PLAY TURN";

    /// <summary>Child "Title".</summary>
    public Text? _title;

    /// <summary>Child "Message".</summary>
    public Text? _message;

    /// <summary>Child "ButtonCover": READY or PLAY TURN.</summary>
    public ButtonUI? _button;

    /// <summary>The button's own "Label".</summary>
    public Text? _buttonLabel;

    /// <summary>The card's ribbon ("Ribbon") and its base ("RibbonBase"): player 2's colour, then the match's.</summary>
    public Image? _ribbon;
    public Image? _ribbonBase;
    public Color _playerTwoFace = Color.White;
    public Color _playerTwoBase = Color.White;
    public Color _readyFace = Color.White;
    public Color _readyBase = Color.White;

    private FriendStep _shownFor;
    private Action? _onStepChanged;

    /// <summary>The step the cover was opened for.</summary>
    internal FriendStep ShownFor => IsShown ? _shownFor : FriendStep.None;

    protected override void setRefs()
    {
        base.setRefs();
        _title = FindingChildExtension.FindDeepChild<Text>(SceneObject, "Title");
        _message = FindingChildExtension.FindDeepChild<Text>(SceneObject, "Message");
        _button = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonCover");
        _buttonLabel = _button != null ? _button.SceneObject.FindDeepChild<Text>("Label") : null;
        _ribbon = FindingChildExtension.FindDeepChild<Image>(SceneObject, "Ribbon");
        _ribbonBase = FindingChildExtension.FindDeepChild<Image>(SceneObject, "RibbonBase");
    }

    protected override void OnCreated()
    {
        if (_button is not null)
        {
            _button.onButtonClick += OnButton;
        }
    }

    // While up, it goes the moment the turn moves on, however that happened.
    protected override void OnEnabled()
    {
        _onStepChanged ??= OnStepChanged;
        FriendMatch.onStepChanged += _onStepChanged;
    }

    protected override void OnDisabled() => FriendMatch.onStepChanged -= _onStepChanged;

    private void OnStepChanged()
    {
        if (FriendMatch.CurrentStep != _shownFor)
        {
            Close(true);
        }
    }

    public override void Open()
    {
        _shownFor = FriendMatch.CurrentStep;
        var ready = _shownFor == FriendStep.ReadyCover;
        SetText(_title, ready ? ReadyTitle : PlayerTwoTitle);
        SetText(_message, ready ? ReadyMessage : PlayerTwoMessage);
        SetText(_buttonLabel, ready ? ReadyButton : PlayerTwoButton);
        if (_ribbon is not null)
        {
            _ribbon.Color = ready ? _readyFace : _playerTwoFace;
        }

        if (_ribbonBase is not null)
        {
            _ribbonBase.Color = ready ? _readyBase : _playerTwoBase;
        }

        if (_title is not null)
        {
            _title.OutlineColor = ready ? _readyBase : _playerTwoBase;
        }
        showInstantly();
        _button?.SetInteractable(true);
    }

    private void OnButton()
    {
        if (!IsShown || FriendMatch.IsInstanceNull)
        {
            return;
        }

        var step = FriendMatch.CurrentStep;
        _button?.SetInteractable(false);
        if (step == FriendStep.PlayerTwoCover)
        {
            FriendMatch.Instance.Ready();
        }
        else if (step == FriendStep.ReadyCover)
        {
            FriendMatch.Instance.PlayTurn();
        }
        else
        {
            // Left over from a step that is gone: nothing to hand over, only get out of the way.
            Close(true);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
