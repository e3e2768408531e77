using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Services;

namespace Turnball.Game.UI.Settings;

/// <summary>The text size row ("TextSize"): each press steps to the next size (100, 125, 150 %, and round again), at once on every screen.</summary>
public sealed class SettingTextSize : Component
{
    public Button? m_Button;
    public Text? m_Value;

    private Action? _onClick;

    protected override void OnEnabled()
    {
        _onClick ??= Next;
        m_Button?.OnClick.AddListener(_onClick);
        Show();
    }

    protected override void OnDisabled() => m_Button?.OnClick.RemoveListener(_onClick!);

    private void Next()
    {
        var sizes = Accessibility.TextSizes;
        var at = Array.IndexOf(sizes, StorageManager.Instance.TextSize);
        Accessibility.SetTextSize(sizes[(at + 1) % sizes.Length]);
        Show();
    }

    private void Show()
    {
        if (m_Value != null)
        {
            m_Value.Value = StorageManager.Instance.TextSize + "%";
        }
    }
}
