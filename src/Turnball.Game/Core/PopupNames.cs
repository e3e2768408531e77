namespace Turnball.Game.Core;

/// <summary>The popups the game manager opens at the end of a level.</summary>
public static class PopupNames
{
    public const string LevelWin = "Popup_LevelWin";
    public const string LevelFailed = "Popup_LevelFailed";
    public const string LevelFailedWithContinue = "Popup_LevelFailedWithContinue";
}
