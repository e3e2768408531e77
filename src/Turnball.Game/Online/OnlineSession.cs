using System.Diagnostics;
using Turnball.Engine.Logging;
using Turnball.Game.Core;

namespace Turnball.Game.Online;

/// <summary>
/// This game's side of a connection to a friend's game, across the matches played on it: which side it
/// plays, the messages that came in (each checked and kept until the turn it belongs to asks for it),
/// the bad ones dropped and counted, and how it ended. It knows nothing of the pitch; <see cref="OnlineTurns"/>
/// plays the turns with it.
/// </summary>
public sealed class OnlineSession : INetLinkHandler, IDisposable
{
    private readonly INetLink _link;
    private readonly WireWriter _writer = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Queue<(MatchStart Start, Turns Turns)> _starts = new();

    // The turns of the match being played, and where messages go as they come: on the guest, everything
    // after a match start belongs to that match, however far behind this side still is in the last one.
    private Turns _current = new();
    private Turns _incoming;
    private double _windowStart;
    private int _windowMessages;
    private int _windowBad;
    private double _lastHeard;

    public OnlineSession(INetLink link, bool hosting)
    {
        _link = link ?? throw new ArgumentNullException(nameof(link));
        Hosting = hosting;
        _incoming = _current;
    }

    public bool Hosting { get; }

    /// <summary>The host plays blue (the player's side), the guest orange.</summary>
    public GoalGateType LocalSide => Hosting ? GoalGateType.Player : GoalGateType.Bot;

    public bool IsConnected => _link.IsConnected && EndedWith is null;

    /// <summary>Set once the connection has ended: the reason, and what the player is told.</summary>
    public LinkEnd? EndedWith { get; private set; }

    public string EndMessage { get; private set; } = "";

    /// <summary>Messages dropped as bad (unknown kind, wrong length, values out of range, too many a second).</summary>
    public int BadMessages { get; private set; }

    /// <summary>Power-ups the host's side spent in this session's matches (counted alike on both machines).</summary>
    public int HostPowerUps { get; set; }

    /// <summary>Power-ups the guest's side spent in this session's matches.</summary>
    public int GuestPowerUps { get; set; }

    /// <summary>Times the guest took the host's state at a turn's end.</summary>
    public int Resyncs { get; set; }

    /// <summary>The other side said it is done with the session (a headless host after its last match).</summary>
    public bool PeerFinished { get; private set; }

    /// <summary>Seconds since anything came from the other game.</summary>
    public double SecondsSinceHeard => Math.Min(Now - _lastHeard, _link.SecondsSinceHeard);

    public double Now => _clock.Elapsed.TotalSeconds;

    private static NetworkVariablesEditor Rules => GameConfig.Instance?.Network ?? new NetworkVariablesEditor();

    /// <summary>Reads what arrived; then a peer silent past the limit counts as lost.</summary>
    public void Poll()
    {
        if (EndedWith is not null)
        {
            return;
        }

        _link.Poll(this);
        if (EndedWith is null && _link.IsConnected && SecondsSinceHeard > Rules.silentSeconds)
        {
            End(LinkEnd.Silent, OnlineTexts.ConnectionLost, tellPeer: true);
        }
    }

    public void Send(MatchStart m) => SendWith(m.Write);

    public void Send(Commit m) => SendWith(m.Write);

    public void Send(Reveal m) => SendWith(m.Write);

    public void Send(Digest m) => SendWith(m.Write);

    /// <summary>
    /// Tells the other game this one is done (or leaving), with the reason, and closes once it has
    /// answered by closing (or after <paramref name="waitSeconds"/>), so the word arrives before the goodbye.
    /// </summary>
    public void Leave(string reason, double waitSeconds = 2)
    {
        if (EndedWith is null && _link.IsConnected)
        {
            SendWith(w => new Online.Leave(reason).Write(w));
            var until = Now + waitSeconds;
            while (Now < until && EndedWith is null && _link.IsConnected)
            {
                _link.Poll(this);
                Thread.Sleep(2);
            }
        }

        End(LinkEnd.Local, reason, tellPeer: true);
    }

    /// <summary>Ends the connection from this side (a reveal that did not match, a broken peer).</summary>
    public void Fail(string message) => End(LinkEnd.Local, message, tellPeer: true);

    /// <summary>The guest: the host's next match, whose turns are played from now on.</summary>
    public bool TakeStart(out MatchStart start)
    {
        if (!_starts.TryDequeue(out var next))
        {
            start = null!;
            return false;
        }

        start = next.Start;
        _current = next.Turns;
        return true;
    }

    /// <summary>A hosted game's introducer has not answered its code for the silence limit.</summary>
    public bool IntroducerSilent => _link.IntroducerSilent;

    /// <summary>The host: a new match; what was kept of the last one is dropped.</summary>
    public void BeginMatch()
    {
        if (Hosting)
        {
            _current = new Turns();
            _incoming = _current;
        }
    }

    /// <summary>The other side's commitment for <paramref name="turn"/> and when it arrived, if it has.</summary>
    public bool CommitFor(int turn, out Commit commit, out double arrivedAt)
    {
        var found = _current.Commits.TryGetValue(turn, out var entry);
        commit = entry.Commit;
        arrivedAt = entry.At;
        return found;
    }

    public bool RevealFor(int turn, out Reveal reveal) => _current.Reveals.TryGetValue(turn, out reveal!);

    public bool DigestFor(int turn, out Digest digest) => _current.Digests.TryGetValue(turn, out digest!);

    /// <summary>A message that arrived whole but is no use to the game (a turn long past, a second copy).</summary>
    public void CountBad(string why)
    {
        BadMessages++;
        _windowBad++;
        if (BadMessages <= 5 || BadMessages % 1000 == 0)
        {
            Log.Warning($"Online: dropped a bad message from the other game ({why}); {BadMessages} so far.");
        }

        if (_windowBad > Rules.maxBadMessagesPerSecond)
        {
            End(LinkEnd.Local, OnlineTexts.TooManyBadMessages, tellPeer: true);
        }
    }

    void INetLinkHandler.OnConnected(string peer)
    {
        _lastHeard = Now;
        Log.Info($"Online: connected to {peer}.");
    }

    void INetLinkHandler.OnMessage(ReadOnlySpan<byte> message)
    {
        if (EndedWith is not null)
        {
            return;
        }

        _lastHeard = Now;
        if (Now - _windowStart >= 1.0)
        {
            _windowStart = Now;
            _windowMessages = 0;
            _windowBad = 0;
        }

        if (++_windowMessages > Rules.maxMessagesPerSecond)
        {
            CountBad("too many messages a second");
            return;
        }

        if (message.Length == 0 || message.Length > WireLimits.MaxMessageBytes)
        {
            CountBad($"{message.Length} bytes");
            return;
        }

        switch ((MessageKind)message[0])
        {
            case MessageKind.MatchStart when !Hosting && MatchStart.Read(message, Rules.maxLevelBytes) is { } start:
                if (_starts.Count >= 4)
                {
                    CountBad("match starts piling up");
                    return;
                }

                _incoming = new Turns();
                _starts.Enqueue((start, _incoming));
                return;
            case MessageKind.Commit when Commit.Read(message) is { } commit:
                Keep(_incoming.Commits, commit.Turn, (commit, Now), "commitment");
                return;
            case MessageKind.Reveal when Reveal.Read(message) is { } reveal:
                Keep(_incoming.Reveals, reveal.Turn, reveal, "reveal");
                return;
            case MessageKind.Digest when !Hosting && Digest.Read(message) is { } digest:
                Keep(_incoming.Digests, digest.Turn, digest, "digest");
                return;
            case MessageKind.Leave when Online.Leave.Read(message) is { } leave:
                PeerFinished = true;
                End(LinkEnd.PeerLeft, leave.Reason.Length > 0 ? leave.Reason : OnlineTexts.FriendLeft, tellPeer: true);
                return;
            default:
                CountBad($"kind {message[0]}, {message.Length} bytes");
                return;
        }
    }

    void INetLinkHandler.OnClosed(LinkEnd end, string message)
    {
        if (EndedWith is null)
        {
            EndedWith = end;
            EndMessage = message;
            Log.Info($"Online: the connection ended ({end}): {message}");
        }
    }

    /// <summary>Keeps one message per turn, and only a few turns ahead: a flood of turn numbers fills nothing.</summary>
    private void Keep<T>(Dictionary<int, T> store, int turn, T value, string what)
    {
        if (store.ContainsKey(turn) || store.Count >= 8)
        {
            CountBad($"a second {what} for turn {turn}");
            return;
        }

        store[turn] = value;
    }

    private void SendWith(Action<WireWriter> write)
    {
        if (EndedWith is not null)
        {
            return;
        }

        write(_writer);
        _link.Send(_writer.Written);
    }

    private void End(LinkEnd end, string message, bool tellPeer)
    {
        if (EndedWith is not null)
        {
            return;
        }

        EndedWith = end;
        EndMessage = message;
        Log.Info($"Online: the connection ended ({end}): {message}");
        if (tellPeer)
        {
            _link.Close(message);
        }
    }

    /// <summary>Drops kept messages of turns before <paramref name="turn"/>.</summary>
    public void ForgetBefore(int turn)
    {
        Drop(_current.Commits, turn);
        Drop(_current.Reveals, turn);
        Drop(_current.Digests, turn);
    }

    private static void Drop<T>(Dictionary<int, T> store, int turn)
    {
        if (store.Count == 0)
        {
            return;
        }

        foreach (var key in store.Keys.ToArray())
        {
            if (key < turn)
            {
                store.Remove(key);
            }
        }
    }

    public void Dispose() => _link.Dispose();

    /// <summary>What came in for one match's turns, a message per turn.</summary>
    private sealed class Turns
    {
        public readonly Dictionary<int, (Commit Commit, double At)> Commits = new();
        public readonly Dictionary<int, Reveal> Reveals = new();
        public readonly Dictionary<int, Digest> Digests = new();
    }
}
