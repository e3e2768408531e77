namespace Turnball.Game.Online;

/// <summary>Opens connections for the ONLINE screens; the program hands the game one (the game knows no network library).</summary>
public interface INetLinks
{
    /// <summary>Listens for a guest on <paramref name="port"/> (0: any free port); the port it got, or null with the reason.</summary>
    INetLink? Host(int port, out int boundPort, out string problem);

    /// <summary>Connects to a host; the answer comes through the link's poll.</summary>
    INetLink? Join(string host, int port, out string problem);

    /// <summary>Asks the local network for hosted games on <paramref name="port"/>, again every second while polled.</summary>
    ILanSearch? SearchLan(int port);

    /// <summary>This machine's addresses on its networks, for a host to tell its friend.</summary>
    IReadOnlyList<string> LocalAddresses();

    /// <summary>
    /// A hosted link also takes a friend by a new game code through the introducer at <paramref name="host"/>:<paramref name="port"/>;
    /// the code, or null with the reason.
    /// </summary>
    string? Announce(INetLink hosted, string host, int port, out string problem);

    /// <summary>
    /// Joins the game hosted under the code <paramref name="typed"/> through the introducer (the link, or null with the
    /// reason). <paramref name="isCode"/> is false when the text is not a code (an address, joined as before).
    /// </summary>
    INetLink? JoinByCode(string host, int port, string typed, out bool isCode, out string problem);
}

/// <summary>Hosted games answering on the local network.</summary>
public interface ILanSearch : IDisposable
{
    void Poll();

    IReadOnlyList<LanGame> Found { get; }
}

/// <summary>A hosted game that answered: where, which build, and whether it already has its guest.</summary>
public sealed record LanGame(string Address, int Port, bool SameVersion, bool Full)
{
    public string Label => $"{Address}:{Port}";
}
