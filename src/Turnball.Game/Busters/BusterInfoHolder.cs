using Turnball.Engine.Core;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// The tip panel of the in-game screen: shows what the power-up just used does (with tips off in the
/// settings nothing, or, when the configuration asks for it, a one-line hint of what to tap) and gives the power-up button the held power-up's icon.
/// The card closes by itself once the power-up has acted (left up long enough to be read), when the
/// turn starts, and at every reset and level load. A power-up that waits for its tap is armed: the card
/// says so, and its close button takes the power-up back (still held, its button comes back).
/// </summary>
public sealed class BusterInfoHolder : Component
{
    /// <summary>Real seconds a card stays up at the least, so one for a power-up that acts at once is read.</summary>
    public static float ReadingSeconds => UI.UiConfig.Popup.tipCardSeconds;

    public List<BusterInfo> _busterInfos = new();
    public SceneObject? _infoHolder;
    public Button? _close;
    public Image? _busterImage;
    public Text? _titleText;
    public Text? _messageText;

    /// <summary>The one-line "what to tap" shown instead of the card while tips are off.</summary>
    public BusterTapHint? _tapHint;

    /// <summary>The card's "armed" mark, child "Armed": up while the power-up shown waits for its tap.</summary>
    public SceneObject? _armed;

    private double _shownAt;
    private Action? _closeTips;
    private Action? _acted;

    protected override void SetRefs()
    {
        _infoHolder = SceneObject.FindDeepChild<SceneObject>("InfoHolder");
        _close = SceneObject.FindDeepChild<Button>("Close");
        _busterImage = SceneObject.FindDeepChild<Image>("BusterImage");
        _titleText = SceneObject.FindDeepChild<Text>("TitleText");
        _messageText = SceneObject.FindDeepChild<Text>("MessageText");
        _tapHint = GetComponent<BusterTapHint>();
        _armed = SceneObject.FindDeepChild<SceneObject>("Armed");
    }

    protected override void OnCreated()
    {
        _busterInfos = new List<BusterInfo>(MatchConfig.GamePlay.BusterInfos);
        _close.Set(OnClosePressed);
    }

    /// <summary>The card is up.</summary>
    public bool IsOpen => _infoHolder != null && _infoHolder.ActiveInHierarchy;

    /// <summary>The card shows its "armed" mark.</summary>
    public bool ShowsArmed => IsOpen && _armed != null && _armed.ActiveSelf;

    /// <summary>The card's close (a click on it, or Escape): the card goes, and an armed power-up is taken back.</summary>
    public void OnClosePressed()
    {
        CloseTips();
        _tapHint?.Hide();
        BusterActionManager.Current?.CancelArmed();
    }

    protected override void OnEnabled()
    {
        _closeTips ??= CloseTips;
        _acted ??= OnBusterActed;
        GameManager.onGameReset += _closeTips;
        GameManager.onLevelBeforePlay += _closeTips;
        LevelManager.OnLevelReady += _closeTips;
        FriendMatch.onStepChanged += _closeTips;
        BusterActionManager.onBusterActed += _acted;
    }

    protected override void OnDisabled()
    {
        GameManager.onGameReset -= _closeTips;
        GameManager.onLevelBeforePlay -= _closeTips;
        LevelManager.OnLevelReady -= _closeTips;
        FriendMatch.onStepChanged -= _closeTips;
        BusterActionManager.onBusterActed -= _acted;
        CloseTips();
    }

    /// <summary>Shows the description of the power-up, when tips are on.</summary>
    public void Enable(BusterAction busterAction)
    {
        if (!StorageManager.Instance.IsSettingsEnableTips)
        {
            if (UI.UiConfig.Popup.tapHintWithTipsOff)
            {
                _tapHint?.Show(busterAction);
            }

            return;
        }

        // A power-up without a description shows no empty panel; holding none has nothing to describe.
        var info = Find(busterAction);
        if (info is null)
        {
            if (busterAction == BusterAction.None)
            {
                return;
            }

            Engine.Logging.Log.Warning($"No description for the power-up {busterAction}.");
            return;
        }

        Tweens.Kill(this);
        _infoHolder?.SetActive(true);
        _shownAt = Time.RealTimeSinceStartup;
        _armed?.SetActive(BusterActionManager.Current?.NeedsTap(busterAction) ?? false);

        if (_busterImage != null)
        {
            _busterImage.Picture = info.sprite;
        }

        if (_titleText != null)
        {
            _titleText.Value = info.title;
        }

        if (_messageText != null)
        {
            _messageText.Value = FriendBusterTexts.Message(info.busterAction, info.message);
        }
    }

    /// <summary>The icon of the power-up, or null when it has no description.</summary>
    public Picture? GetSpriteCurrentBuster(BusterAction busterAction) => Find(busterAction)?.sprite;

    public void CloseTips()
    {
        Tweens.Kill(this);
        _infoHolder?.SetActive(false);
    }

    // The power-up has done its work: the card's moment is over once it has been up long enough to read.
    private void OnBusterActed()
    {
        if (!IsOpen)
        {
            return;
        }

        var left = ReadingSeconds - (float)(Time.RealTimeSinceStartup - _shownAt);
        if (left <= 0f)
        {
            CloseTips();
            return;
        }

        Tweens.Kill(this);
        Tweens.DelayedCall(left, _closeTips!, realTime: true).SetTarget(this);
    }

    private BusterInfo? Find(BusterAction busterAction)
    {
        for (var i = 0; i < _busterInfos.Count; i++)
        {
            if (_busterInfos[i] is { } info && info.busterAction == busterAction)
            {
                return info;
            }
        }

        return null;
    }
}
