namespace Turnball.Game.Online;

/// <summary>
/// One connection between two games: the host listens, the guest connects. Everything arrives through
/// <see cref="Poll"/> on the game's own thread, so nothing of the network runs inside a frame's hooks.
/// The game only ever sees whole messages in order; how they travel is the link's business.
/// </summary>
public interface INetLink : IDisposable
{
    /// <summary>True once the other game is connected and until either side leaves.</summary>
    /// <summary>A hosted game's introducer has not answered its code for the silence limit (false without one).</summary>
    bool IntroducerSilent => false;

    bool IsConnected { get; }

    /// <summary>The other game's address as text ("127.0.0.1:47777"), or empty before it connects.</summary>
    string PeerAddress { get; }

    /// <summary>Seconds since anything (a message or the link's own keep-alive) came from the other game.</summary>
    double SecondsSinceHeard { get; }

    /// <summary>Hands every event that arrived since the last poll to <paramref name="handler"/>, in order.</summary>
    void Poll(INetLinkHandler handler);

    /// <summary>Sends one message, reliably and in order; false when there is no one to send it to.</summary>
    bool Send(ReadOnlySpan<byte> message);

    /// <summary>Leaves the connection; the other game is told why with <paramref name="reason"/> (may be empty).</summary>
    void Close(string reason);
}

/// <summary>What a poll of an <see cref="INetLink"/> reports.</summary>
public interface INetLinkHandler
{
    /// <summary>The other game connected (the host: a guest was let in; the guest: the host accepted).</summary>
    void OnConnected(string peer);

    /// <summary>One whole message from the other game, only valid during the call. Nothing in it is checked yet.</summary>
    void OnMessage(ReadOnlySpan<byte> message);

    /// <summary>The connection ended or never came: why, and the message for the player.</summary>
    void OnClosed(LinkEnd end, string message);
}

/// <summary>Why a connection ended.</summary>
public enum LinkEnd
{
    /// <summary>The other game left (closed, or went back to its start screen).</summary>
    PeerLeft = 0,

    /// <summary>Nothing came from the other game for too long.</summary>
    Silent = 1,

    /// <summary>The host refused the guest (a full game, another build or content); the message names why.</summary>
    Refused = 2,

    /// <summary>No host answered at that address.</summary>
    Unreachable = 3,

    /// <summary>This side ended it (a bad peer, a mismatch in play); the message says why.</summary>
    Local = 4,
}
