using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// A screen over the pitch. Shown by activating its object and fading its "Group" in; hidden by fading
/// out and deactivating. Subclasses hook the end of the opening fade and the end of every close.
/// </summary>
public class PopupBase : Component
{
    public WidgetGroup? m_WidgetGroup;

    protected PopupVariablesEditor m_PopupData => UiConfig.Popup;

    protected GameManager m_GameManager => GameManager.Instance;

    /// <summary>Shown (active), including while a fade-out is still running.</summary>
    public bool IsShown => SceneObject.ActiveInHierarchy;

    /// <summary>Shown but fading out after an animated close.</summary>
    public bool IsClosing => _closing && IsShown;

    private bool _closing;

    protected sealed override void SetRefs() => setRefs();

    protected virtual void setRefs()
    {
        m_WidgetGroup = FindingChildExtension.FindDeepChild<WidgetGroup>(SceneObject, "Group");
    }

    public virtual void Open()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            return;
        }

        SceneObject.SetActive(true);
        var group = m_WidgetGroup;
        if (group is null)
        {
            onEndOpeningAnimation();
            return;
        }

        forgetStaleFade(group);
        group.Alpha = 0f;
        group.Interactable = true;
        group.FadeTo(1f, m_PopupData.m_FadeInTime).OnComplete(onEndOpeningAnimation);
    }

    protected virtual void onEndOpeningAnimation()
    {
    }

    public virtual void Close(bool closeInstantly)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var group = m_WidgetGroup;
        if (closeInstantly || group is null)
        {
            _closing = false;
            if (group is not null)
            {
                group.Alpha = 0f;
                group.Interactable = false;
            }

            SceneObject.SetActive(false);
            onEndClosingAnimation();
            return;
        }

        _closing = true;
        group.FadeTo(0f, m_PopupData.m_FadeOutTime).OnComplete(finishClosing);
    }

    /// <summary>Shows the popup at once with no fade (popups that override <see cref="Open"/> this way get no opening callback).</summary>
    protected void showInstantly()
    {
        SceneObject.SetActive(true);
        if (m_WidgetGroup is not null)
        {
            forgetStaleFade(m_WidgetGroup);
            m_WidgetGroup.Alpha = 1f;
            m_WidgetGroup.Interactable = true;
        }
    }

    protected virtual void onEndClosingAnimation()
    {
    }

    // A fade-out that an instant close overtook must not close the popup again once it has been reopened.
    private static void forgetStaleFade(WidgetGroup group) => Tweens.Kill(group);

    private void finishClosing()
    {
        _closing = false;
        if (m_WidgetGroup is not null)
        {
            m_WidgetGroup.Interactable = false;
        }

        SceneObject.SetActive(false);
        onEndClosingAnimation();
    }
}
