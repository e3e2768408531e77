using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>
/// Power-up wording against a friend where the usual one would be wrong: Stun dazes the other player's
/// piece, which for player 2 is a blue footballer, not a bot.
/// </summary>
public static class FriendBusterTexts
{
    public const string StunMessage = "Tap one of the other player's pieces: it is dazed and will not move this turn.";

    public const string StunLine = "Tap one of the other player's pieces";

    /// <summary>The tip card's message for <paramref name="action"/>: the friend wording where there is one, else <paramref name="usual"/>.</summary>
    public static string Message(BusterAction action, string usual) =>
        action == BusterAction.StunPlayer && FriendMatch.IsOn ? StunMessage : usual;

    /// <summary>The one-line hint for <paramref name="action"/>: the friend wording where there is one, else <paramref name="usual"/>.</summary>
    public static string Line(BusterAction action, string usual) =>
        action == BusterAction.StunPlayer && FriendMatch.IsOn ? StunLine : usual;
}
