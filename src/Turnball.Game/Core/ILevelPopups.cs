namespace Turnball.Game.Core;

/// <summary>
/// How the game manager asks for the end-of-level popups without knowing the popup classes: the popup
/// manager looks each one up by its class name ("Popup_LevelWin") and reports a popup it lacks.
/// </summary>
public interface ILevelPopups
{
    void OpenPopup(string popupName);

    /// <summary>Closes with the fade.</summary>
    void ClosePopup(string popupName);
}
