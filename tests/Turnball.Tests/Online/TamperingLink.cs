using System.Buffers.Binary;
using Turnball.Game.Online;

namespace Turnball.Tests.Online;

/// <summary>
/// A guest's real link that also behaves as a modified game would: it sends broken messages between its
/// real ones (<see cref="Garbage"/>), or changes its shots after committing to them (<see cref="ChangeReveals"/>).
/// Everything it sends really goes over the network to the hosting game.
/// </summary>
internal sealed class TamperingLink : INetLink
{
    private readonly INetLink _inner;
    private readonly Random _random = new(31);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastBurst;

    public TamperingLink(INetLink inner) => _inner = inner;

    /// <summary>Broken messages to send, a few every frame, at most <see cref="GarbagePerSecond"/> a second.</summary>
    public int Garbage { get; set; }

    public int GarbagePerSecond { get; set; } = 60;

    public int GarbageSent { get; private set; }

    public bool ChangeReveals { get; set; }

    /// <summary>Changes each message as it arrives from the other game (a match start's level, say); null = as sent.</summary>
    public Func<byte[], byte[]>? ChangeIncoming { get; set; }

    /// <summary>Milliseconds each poll waits, so a match lasts long enough to carry all the garbage.</summary>
    public int PollDelayMs { get; set; }

    public bool IsConnected => _inner.IsConnected;

    public string PeerAddress => _inner.PeerAddress;

    public double SecondsSinceHeard => _inner.SecondsSinceHeard;

    public void Poll(INetLinkHandler handler)
    {
        if (PollDelayMs > 0)
        {
            Thread.Sleep(PollDelayMs);
        }

        var now = _clock.Elapsed.TotalSeconds;
        if (GarbageSent < Garbage && _inner.IsConnected && now - _lastBurst >= 0.1)
        {
            var burst = Math.Min(Garbage - GarbageSent, Math.Max(1, (int)((now - _lastBurst) * GarbagePerSecond)));
            _lastBurst = now;
            for (var i = 0; i < burst; i++)
            {
                _inner.Send(Broken(GarbageSent++));
            }
        }

        _inner.Poll(ChangeIncoming is { } change ? new ChangingHandler(handler, change) : handler);
    }

    private sealed class ChangingHandler(INetLinkHandler inner, Func<byte[], byte[]> change) : INetLinkHandler
    {
        public void OnConnected(string peer) => inner.OnConnected(peer);

        public void OnMessage(ReadOnlySpan<byte> message) => inner.OnMessage(change(message.ToArray()));

        public void OnClosed(LinkEnd end, string message) => inner.OnClosed(end, message);
    }

    public bool Send(ReadOnlySpan<byte> message)
    {
        if (ChangeReveals && message.Length > 8 && message[0] == (byte)MessageKind.Reveal)
        {
            // The last byte of the nonce: the shots are the same, the commitment no longer matches.
            var changed = message.ToArray();
            changed[^1] ^= 0x5A;
            return _inner.Send(changed);
        }

        return _inner.Send(message);
    }

    public void Close(string reason) => _inner.Close(reason);

    public void Dispose() => _inner.Dispose();

    /// <summary>The n-th broken message: each kind of damage in turn.</summary>
    private byte[] Broken(int n)
    {
        var w = new WireWriter();
        switch (n % 7)
        {
            case 0:
                // A reveal cut short.
                new Reveal(3, [new WireShot(0, 1f, 2f)], WirePowerUp.None, new byte[WireLimits.NonceBytes]).Write(w);
                return w.Written[..^5].ToArray();
            case 1:
                // A reveal whose shot is not a number.
                new Reveal(3, [new WireShot(0, float.NaN, 2f)], WirePowerUp.None, new byte[WireLimits.NonceBytes]).Write(w);
                return w.ToArray();
            case 2:
                // A shot far off any pitch.
                new Reveal(3, [new WireShot(0, 1e30f, -1e30f)], WirePowerUp.None, new byte[WireLimits.NonceBytes]).Write(w);
                return w.ToArray();
            case 3:
                // A state with more pieces than a pitch holds.
                var digest = new Digest(3, false, 0, 0, 0, 0, 0, []);
                digest.Write(w);
                var bytes = w.ToArray();
                bytes[^1] = 250;
                return bytes;
            case 4:
                // A text whose length runs far past the message.
                var leave = new byte[9];
                leave[0] = (byte)MessageKind.Leave;
                BinaryPrimitives.WriteInt32LittleEndian(leave.AsSpan(1), int.MaxValue);
                return leave;
            case 5:
                // A commitment with bytes past its end.
                new Commit(3, new byte[WireLimits.HashBytes]).Write(w);
                return [.. w.Written, 1, 2, 3];
            default:
                // A kind this game does not know, of any length.
                var junk = new byte[_random.Next(1, 200)];
                _random.NextBytes(junk);
                junk[0] = (byte)(100 + _random.Next(100));
                return junk;
        }
    }
}
