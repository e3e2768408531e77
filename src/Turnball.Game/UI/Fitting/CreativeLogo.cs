/*
 * Finds the panel's parts by name and, on the first frame, starts one endless scaling sequence on
 * the play button. The sequence is kept so that destroying the component can end it.
 */
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Fitting;

/// <summary>A call-to-action panel whose "PlayNow" button breathes in and out for as long as it is shown.</summary>
public sealed class CreativeLogo : Component
{
    public Image? m_Background;

    public Image? m_Logo;

    public SceneObject? m_PlayNow;

    public float m_ButtonScaleValue = 1.1f;

    public float m_TimeBetweenScaling = 0.6f;

    private Sequence? _pulse;

    protected override void SetRefs()
    {
        m_Background = Transform.FindDeepChild("Background")?.SceneObject.GetComponent<Image>();
        m_Logo = Transform.FindDeepChild("Logo")?.SceneObject.GetComponent<Image>();
        m_PlayNow = Transform.FindDeepChild("PlayNow")?.SceneObject;
    }

    protected override void OnFirstFrame()
    {
        if (m_PlayNow == null)
        {
            return;
        }

        var button = m_PlayNow.Transform;
        // By default it grows to 1.1 in 0.6 seconds and shrinks back to 1 in another 0.6, a
        // 1.2-second cycle. Both values are read here once, so later changes don't alter a running
        // pulse.
        _pulse = Tweens.Sequence()
            .Append(button.ScaleTo(m_ButtonScaleValue, m_TimeBetweenScaling))
            .Append(button.ScaleTo(1f, m_TimeBetweenScaling))
            .SetTarget(button)
            .SetLoops(-1);
    }

    protected override void OnDestroyed() => _pulse?.Kill();
}
