using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;

namespace Turnball.Game.UI.Continue;

/// <summary>A row of stars: the first few full, the rest empty, with the win popup's star pictures.</summary>
public sealed class StarHandler : Component
{
    public Image[] m_Stars = [];

    private static PopupVariablesEditor.WinPopupData? m_WinPopupData => UiConfig.Popup.WinPopup;

    /// <summary>Every image at or below this object that is active, in scene order.</summary>
    protected override void SetRefs() => m_Stars = GetComponentsInChildren<Image>(false).ToArray();

    public void ShowCompletedStars(int amount)
    {
        var data = m_WinPopupData;
        if (data is null)
        {
            Log.Warning("StarHandler: the configuration has no win popup star pictures; the stars stay as they are.");
            return;
        }

        for (var i = 0; i < m_Stars.Length; i++)
        {
            if (m_Stars[i] != null)
            {
                m_Stars[i].Picture = i < amount ? data.FullStar : data.EmptySprite;
            }
        }
    }
}
