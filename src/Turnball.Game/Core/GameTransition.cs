using Turnball.Engine.Logging;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Core;

/// <summary>
/// The full-screen cover that hides level loads: opaque to clear at start-up, clear to opaque and
/// back around every load. Only its alpha is animated; its colour comes with the content, and it is
/// switched off whenever it is not fading.
/// </summary>
public sealed class GameTransition : Singleton<GameTransition>
{
    public const float FadeTime = 0.35f;

    /// <summary>The cover: the first image under this object, found by the edit-time pass.</summary>
    public Image? m_Background;

    // Without a cover the fades still keep their timing, so the level flow is the same.
    private float _alphaWithoutCover;

    /// <summary>The cover's opacity (0 clear, 1 opaque).</summary>
    public float Alpha => m_Background != null ? m_Background.Color.A : _alphaWithoutCover;

    public override void SetRefs() => m_Background = GetComponentInChildren<Image>(includeInactive: true);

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
        Show(1f);
        FadeOut();
    }

    public void DoTransition(Action? onEnd)
    {
        Show(0f);
        Tweens.To(GetAlpha, SetAlpha, 1f, FadeTime)
            .SetTarget(this)
            .OnComplete(() =>
            {
                onEnd?.Invoke();
                FadeOut();
            });
    }

    private void FadeOut() =>
        Tweens.To(GetAlpha, SetAlpha, 0f, FadeTime)
            .SetTarget(this)
            .OnComplete(Hide);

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
