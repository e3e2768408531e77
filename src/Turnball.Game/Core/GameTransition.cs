using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Game.Core;

/// <summary>
/// The full-screen cover that hides level loads: opaque to clear at start-up, clear to opaque and
/// back around every load. Only its alpha is animated; its colour comes with the content.
/// </summary>
public sealed class GameTransition : Singleton<GameTransition>
{
    public const float FadeTime = 0.35f;

    private float _alpha;

    /// <summary>The cover's current opacity (0 clear, 1 opaque).</summary>
    public float Alpha => _alpha;

    public void DoStartTransition()
    {
        Show(1f);
        FadeOut();
    }

    public void DoTransition(Action? onEnd)
    {
        Show(0f);
        Tweens.To(() => _alpha, SetAlpha, 1f, FadeTime)
            .SetTarget(this)
            .OnComplete(() =>
            {
                onEnd?.Invoke();
                FadeOut();
            });
    }

    private void FadeOut()
    {
        Tweens.To(() => _alpha, SetAlpha, 0f, FadeTime)
            .SetTarget(this)
            .OnComplete(Hide);
    }

    private void Show(float alpha) => SetAlpha(alpha);

    private void Hide()
    {
    }

    private void SetAlpha(float alpha) => _alpha = alpha;

    internal SceneObject Owner => SceneObject;
}
