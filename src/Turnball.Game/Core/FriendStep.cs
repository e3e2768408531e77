namespace Turnball.Game.Core;

/// <summary>Where a turn of a match between two players on one screen has got to.</summary>
public enum FriendStep
{
    /// <summary>No friend match, or between matches (a start popup, a result).</summary>
    None = 0,

    /// <summary>Player 1 (blue) aims; DONE hands over.</summary>
    PlayerOneAims = 1,

    /// <summary>The pitch is covered until player 2 taps READY.</summary>
    PlayerTwoCover = 2,

    /// <summary>Player 2 (orange) aims from the far end; DONE hands over.</summary>
    PlayerTwoAims = 3,

    /// <summary>The pitch is covered until PLAY TURN launches both sides' shots.</summary>
    ReadyCover = 4,

    /// <summary>Both sides' shots are launched; the turn runs.</summary>
    Turn = 5,

    /// <summary>Online: this player aims, at the same time as the friend on the other machine.</summary>
    OnlineAims = 6,

    /// <summary>Online: this player's DONE is sent; waiting for the friend's, then both reveal their shots.</summary>
    OnlineWaits = 7,

    /// <summary>Online: the turn is over; the two games agree on where everything stands before the next aim.</summary>
    OnlineSync = 8,
}
