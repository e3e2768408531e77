using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// A volume row: a slider bound to one stored volume. Every movement is stored at once; a volume of
/// exactly 0 shows the off pictures and colour (and the sound manager mutes that channel).
/// </summary>
public class SettingsItem : Component
{
    public Image? m_Icon;
    public Slider? m_Slider;
    public Image? m_Handle;
    public Picture? m_IconSpriteOff;
    public Picture? m_HandleSpriteOff;
    public Picture? m_IconSpriteOn;
    public Picture? m_HandleSpriteOn;

    protected StorageManagerBase.AudioData? m_AudioData;

    private Action<float>? _onSlider;
    private Action<float>? _onStored;
    private StorageManagerBase.AudioData? _followed;

    /// <summary>The stored volume this row shows and writes; none on a bare row.</summary>
    public StorageManagerBase.AudioData? AudioData => m_AudioData;

    protected static PopupVariablesEditor.SettingColor? m_SettingColor => UiConfig.Popup.SettingIconColor;

    protected override void SetRefs()
    {
        m_Icon = SceneObject.FindDeepChild<Image>("Icon");
        m_Slider = GetComponentInChildren<Slider>(true);
        m_Handle = SceneObject.FindDeepChild<Image>("Handle");
    }

    protected sealed override void OnCreated() => onCreated();

    /// <summary>Takes the authored pictures as the on look; subclasses then pick their stored volume.</summary>
    protected virtual void onCreated()
    {
        m_IconSpriteOn = m_Icon?.Picture;
        m_HandleSpriteOn = m_Handle?.Picture;
    }

    protected override void OnEnabled()
    {
        // The store is read at every opening, so the row always shows what is stored.
        if (m_AudioData is not null)
        {
            setValue(m_AudioData.Value, false);
        }

        _onSlider ??= setValue;
        m_Slider?.OnValueChanged.AddListener(_onSlider);

        // A change made elsewhere while the row is open (the mute key) shows at once.
        _onStored ??= showStored;
        _followed = m_AudioData;
        if (_followed is not null)
        {
            _followed.onValueChanged += _onStored;
        }
    }

    protected override void OnDisabled()
    {
        if (_onSlider is not null)
        {
            m_Slider?.OnValueChanged.RemoveListener(_onSlider);
        }

        if (_followed is not null)
        {
            _followed.onValueChanged -= _onStored;
            _followed = null;
        }
    }

    private void showStored(float value) => setValue(value, false);

    public void setValue(float value) => setValue(value, true);

    public void setValue(float value, bool isNeedSave)
    {
        // Without notifying: the slider's own change is what called this.
        m_Slider?.SetValueWithoutNotify(value);

        var on = value != 0f;
        var colors = m_SettingColor;
        if (m_Icon is not null)
        {
            m_Icon.Picture = on ? m_IconSpriteOn : m_IconSpriteOff;
            if (colors is not null)
            {
                m_Icon.Color = on ? colors.OnIconColor : colors.OffIconColor;
            }
        }

        if (m_Handle is not null)
        {
            m_Handle.Picture = on ? m_HandleSpriteOn : m_HandleSpriteOff;
        }

        if (isNeedSave && m_AudioData is not null)
        {
            m_AudioData.Value = value;
        }
    }
}
