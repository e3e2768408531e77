using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Game.Replay;

/// <summary>
/// The small REPLAY button of the in-game screen: shown after a turn while it can be played back, and
/// pressed by the R key too (its binding lives with the replays). Sits on a holder that stays active, so it can show and hide its button.
/// </summary>
public sealed class ReplayButton : Component
{
    /// <summary>The button, on a child of this object.</summary>
    public Button? _button;

    /// <summary>The HUD's layout, and what the button keeps out of the way of in its one-row shape.</summary>
    public HudLayout? _layout;

    public readonly List<SceneObject> _yieldTo = new();

    /// <summary>What the button keeps out of the way of in every shape: the power-up's tip card, whose top its caption would cover.</summary>
    public readonly List<SceneObject> _yieldAlways = new();

    /// <summary>The "REPLAY" line under the button; in the one row, which has no room below it, beside it on the left.</summary>
    public SceneObject? _caption;

    /// <summary>Canvas units from the button's middle to the caption's in the one row (left of it, where the row keeps room).</summary>
    public Vector2 _captionBeside = new(-112f, 0f);

    private Vector2 _captionBelow;
    private bool _captionBelowTaken;

    private Popup_Game? _inGame;
    private Action? _onClick;

    protected override void SetRefs()
    {
        _button ??= GetComponentInChildren<Button>(true);
        _inGame = GetComponentInParent<Popup_Game>();
    }

    protected override void OnEnabled()
    {
        _onClick ??= Play;
        _button?.OnClick.AddListener(_onClick);
        Show(false);
    }

    protected override void OnDisabled()
    {
        _button?.OnClick.RemoveListener(_onClick!);
        Show(false);
    }

    protected override void OnUpdate()
    {
        var show = !MatchReplay.IsInstanceNull && MatchReplay.Instance.CanReplayTurn && !OtherPopupShown() && !Covered();
        Show(show);
        if (show)
        {
            PlaceCaption(_layout != null && _layout.Shape == HudShape.WideOneRow);
        }
    }

    /// <summary>The caption under the button, or beside it in the one row: shown in every shape.</summary>
    private void PlaceCaption(bool beside)
    {
        if (_caption == null || _caption.GetComponent<WidgetRect>() is not { } rect)
        {
            return;
        }

        if (!_captionBelowTaken)
        {
            _captionBelow = rect.AnchoredPosition;
            _captionBelowTaken = true;
        }

        var at = beside ? _captionBeside : _captionBelow;
        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }

        if (!_caption.ActiveSelf)
        {
            _caption.SetActive(true);
        }
    }

    private void Play()
    {
        if (!MatchReplay.IsInstanceNull && MatchReplay.Instance.PlayLastTurn())
        {
            Show(false);
        }
    }

    private bool Covered() =>
        AnyShown(_yieldAlways) || (_layout != null && _layout.Shape == HudShape.WideOneRow && AnyShown(_yieldTo));

    private static bool AnyShown(List<SceneObject> objects)
    {
        foreach (var so in objects)
        {
            if (so.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A popup over the in-game screen (settings, a result, a list) takes the keys too.</summary>
    private bool OtherPopupShown()
    {
        if (PopupManager.IsInstanceNull)
        {
            return false;
        }

        foreach (var popup in PopupManager.Instance.m_Popups)
        {
            if (popup != null && popup != _inGame && popup.IsShown)
            {
                return true;
            }
        }

        return false;
    }

    private void Show(bool visible)
    {
        if (_button != null && _button.SceneObject.ActiveSelf != visible)
        {
            _button.SceneObject.SetActive(visible);
        }
    }
}
