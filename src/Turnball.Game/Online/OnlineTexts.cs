namespace Turnball.Game.Online;

/// <summary>What a game played over the network tells its player, word for word.</summary>
public static class OnlineTexts
{
    public const string Online = "ONLINE";
    public const string GameFull = "This game is full";
    public const string Waiting = "Waiting for your friend…";
    public const string ConnectionLost = "Connection lost";
    public const string FriendLeft = "Your friend left";
    public const string RevealMismatch = "Your friend's shots did not match what their game promised; the match is over.";
    public const string TooManyBadMessages = "Your friend's game kept sending broken messages; the match is over.";

    public const string IntroducerSilentStart = "The introducer ";

    /// <summary>A hosting game whose introducer stopped answering: friends on this network or by address can still join.</summary>
    public static string IntroducerSilent(string introducer) => $"{IntroducerSilentStart}{introducer} does not answer: join by address";

    /// <summary>The guest's word (on both screens) when the host's level fails the checks a level file passes: the first problem.</summary>
    public static string LevelRefused(string problem) => $"The host's level was refused: {problem}";
}
