using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// A row that binds a switch to one stored flag: it shows the stored state whenever it is enabled and
/// stores the new state when the switch's slide ends. The rows differ only in their flag.
/// </summary>
public abstract class SettingsSwitchRow : Component
{
    public Image? m_Icon;
    public SettingToggle? m_Toggle;
    public Picture? m_IconOff;
    public Picture? m_ActiveIcon;

    private Action<bool>? _onValueChanged;

    protected static StorageManager m_StorageManager => StorageManager.Instance;

    protected static PopupVariablesEditor.SettingColor? m_SettingColor => UiConfig.Popup.SettingIconColor;

    /// <summary>The stored flag this row shows and writes.</summary>
    protected abstract bool StoredFlag { get; set; }

    protected override void SetRefs()
    {
        m_Icon = SceneObject.FindDeepChild<Image>("Icon");
        m_Toggle = GetComponentInChildren<SettingToggle>(true);
    }

    protected override void OnCreated() => m_ActiveIcon = m_Icon?.Picture;

    protected override void OnEnabled()
    {
        _onValueChanged ??= onValueChanged;
        var flag = StoredFlag;
        if (m_Toggle is not null)
        {
            m_Toggle.onValueChanged += _onValueChanged;
            m_Toggle.SetValue(flag);
        }

        updateVisual(flag);
    }

    protected override void OnDisabled()
    {
        if (m_Toggle is not null)
        {
            m_Toggle.onValueChanged -= _onValueChanged;
        }
    }

    private void onValueChanged(bool value)
    {
        StoredFlag = value;
        updateVisual(value);
    }

    private void updateVisual(bool value)
    {
        if (m_Icon is null)
        {
            return;
        }

        m_Icon.Picture = value ? m_ActiveIcon : m_IconOff;
        if (m_SettingColor is { } colors)
        {
            m_Icon.Color = value ? colors.OnIconColor : colors.OffIconColor;
        }
    }
}
