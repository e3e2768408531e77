using Turnball.Engine.Logging;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Core;

/// <summary>
/// The full-screen cover that hides level loads: opaque to clear at start-up, clear to opaque and
/// back around every load. Only its alpha is animated; its colour comes with the content, and it is
/// switched off whenever it is not fading. One transition at a time: a request while the cover is still
/// closing is dropped; one while it opens again takes over from where the cover is. The start-up fade
/// covers no load (the level is in before it begins), so taps and keys pass through it to the start
/// screen; around a load the cover holds them until it is gone.
/// </summary>
public sealed class GameTransition : Singleton<GameTransition>
{
    public const float FadeTime = 0.35f;

    /// <summary>The cover: the first image under this object, found by the reference pass.</summary>
    public Image? m_Background;

    // Without a cover the fades still keep their timing, so the level flow is the same.
    private float _alphaWithoutCover;
    private bool _closing;
    private Action? _hide;

    /// <summary>The cover's opacity (0 clear, 1 opaque).</summary>
    public float Alpha => m_Background != null ? m_Background.Color.A : _alphaWithoutCover;

    /// <summary>The cover is fading in towards a load (its end action has not run yet).</summary>
    public bool IsClosing => _closing;

    /// <summary>The cover keeps taps and keys from the screens under it (false once it is clear).</summary>
    public bool HoldsInput => _closing || (_holding && Alpha > 0.02f);

    // False while the start-up fade lets the pointer through.
    private bool _holding = true;

    protected override void SetRefs() => m_Background = GetComponentInChildren<Image>(includeInactive: true);

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        if (m_Background == null)
        {
            Log.Warning("GameTransition has no cover image; level loads are not hidden.");
        }
    }

    public void DoStartTransition()
    {
        // The first level load already asked for another (a completed tutorial skipped): that one's fade
        // opens the cover when its level is in.
        if (_closing)
        {
            return;
        }

        Tweens.Kill(this);
        Show(1f);
        LetPointerThrough(true);
        FadeOut();
    }

    public void DoTransition(Action? onEnd)
    {
        if (_closing)
        {
            Log.Warning("A screen transition is already under way; the second one is dropped.");
            return;
        }

        // A fade-out still running (the previous load's) gives way; the cover closes again from where it is.
        var fadingOut = Tweens.Kill(this) > 0;
        _closing = true;
        LetPointerThrough(false);
        Show(fadingOut ? Alpha : 0f);
        Tweens.To(GetAlpha, SetAlpha, 1f, FadeTime)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _closing = false;
                onEnd?.Invoke();
                FadeOut();
            });
    }

    private void FadeOut()
    {
        _hide ??= Hide;
        Tweens.To(GetAlpha, SetAlpha, 0f, FadeTime)
            .SetTarget(this)
            .OnComplete(_hide);
    }

    private void LetPointerThrough(bool through)
    {
        _holding = !through;
        if (m_Background != null && m_Background.GetComponent<WidgetGroup>() is { } group)
        {
            group.BlocksPointer = !through;
        }
    }

    private void Show(float alpha)
    {
        if (m_Background != null)
        {
            m_Background.SceneObject.SetActive(true);
        }

        SetAlpha(alpha);
    }

    private void Hide()
    {
        if (m_Background != null)
        {
            m_Background.SceneObject.SetActive(false);
        }
    }

    private float GetAlpha() => Alpha;

    private void SetAlpha(float alpha)
    {
        if (m_Background != null)
        {
            m_Background.SetAlpha(alpha);
        }
        else
        {
            _alphaWithoutCover = alpha;
        }
    }
}
