using Turnball.Engine.Logging;
using Turnball.Game.Core;

namespace Turnball.Game.UI;

/// <summary>Holds every popup below it, finds one by its exact class, opens and closes it.</summary>
public class PopupManagerBase : Singleton<PopupManager>, ILevelPopups
{
    public PopupBase[] m_Popups = [];

    protected override void SetRefs()
    {
        m_Popups = GetComponentsInChildren<PopupBase>(true).ToArray();
    }

    protected override void OnEnabled()
    {
        GameManager.onGameReset += hideAll;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onGameReset -= hideAll;
    }

    public void Open(Type popupType) => GetPopup(popupType)?.Open();

    public void Close(Type popupType) => GetPopup(popupType)?.Close(false);

    public void Open<TPopup>()
        where TPopup : PopupBase => Open(typeof(TPopup));

    public void Close<TPopup>()
        where TPopup : PopupBase => Close(typeof(TPopup));

    /// <summary>The popup whose class is exactly <paramref name="popupType"/>; a subclass does not match its base.</summary>
    public PopupBase? GetPopup(Type popupType)
    {
        foreach (var popup in m_Popups)
        {
            if (popup != null && popup.GetType() == popupType)
            {
                return popup;
            }
        }

        Log.Error($"There isn't {popupType.Name}!");
        return null;
    }

    /// <summary>The popup whose class is named <paramref name="popupName"/> (the game manager asks this way).</summary>
    public PopupBase? GetPopup(string popupName)
    {
        foreach (var popup in m_Popups)
        {
            if (popup != null && popup.GetType().Name == popupName)
            {
                return popup;
            }
        }

        Log.Error($"There isn't {popupName}!");
        return null;
    }

    public void OpenPopup(string popupName) => GetPopup(popupName)?.Open();

    public void ClosePopup(string popupName) => GetPopup(popupName)?.Close(false);

    public TPopup? GetPopup<TPopup>()
        where TPopup : PopupBase => GetPopup(typeof(TPopup)) as TPopup;

    private void hideAll()
    {
        foreach (var popup in m_Popups)
        {
            if (popup != null)
            {
                popup.Close(true);
            }
        }
    }
}
