namespace Turnball.Game.Core;

/// <summary>The popups the game flow opens at the end of a level.</summary>
public static class PopupNames
{
    public const string LevelWin = "Popup_LevelWin";
    public const string LevelFailed = "Popup_LevelFailed";
    public const string LevelFailedWithContinue = "Popup_LevelFailedWithContinue";

    /// <summary>The result of a match between two players: who won, no reward.</summary>
    public const string FriendResult = "Popup_FriendResult";

    /// <summary>The screen that hides the pitch between the two players' aim steps.</summary>
    public const string FriendCover = "Popup_FriendCover";
}
