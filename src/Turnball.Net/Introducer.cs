using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Turnball.Net;

/// <summary>
/// The introduction service for games on different networks (--introducer): a hosting game tells it
/// its game code every few seconds, a joining game asks for a code, and the service introduces the two
/// through LiteNetLib's NAT punch module so they reach each other directly. It keeps the waiting hosts
/// in memory for a few seconds and writes nothing anywhere.
/// </summary>
public sealed class Introducer : IDisposable, INatPunchListener, INetEventListener
{
    /// <summary>A host that has not said its code again for this long is forgotten.</summary>
    public const double HostSeconds = 10;

    /// <summary>At most this many hosts wait at once; more are turned away until some leave.</summary>
    public const int MaxHosts = 10_000;

    /// <summary>What the introducer answers a host that says its code (then the code).</summary>
    public const string CodeKept = "Turnball/code-kept";

    private readonly NetManager _manager;
    private readonly Dictionary<string, (IPEndPoint Internal, IPEndPoint External, double At)> _hosts = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastSweep;

    private Introducer()
    {
        NetLog.Install();
        _manager = new NetManager(this) { NatPunchEnabled = true, IPv6Enabled = false, UnconnectedMessagesEnabled = false };
        _manager.NatPunchModule.Init(this);
    }

    public int Port => _manager.LocalPort;

    /// <summary>Introductions made so far.</summary>
    public int Introduced { get; private set; }

    /// <summary>Requests that were not a host's code or a join's (dropped).</summary>
    public int Refused { get; private set; }

    public static Introducer? Start(int port, out string problem)
    {
        problem = "";
        var introducer = new Introducer();
        if (!introducer._manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            introducer.Dispose();
            problem = $"Cannot listen on port {port}: it is in use or not allowed.";
            return null;
        }

        return introducer;
    }

    /// <summary>Handles what arrived; call it often (every few milliseconds).</summary>
    public void Poll()
    {
        _manager.PollEvents();
        _manager.NatPunchModule.PollEvents();
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _lastSweep > 1)
        {
            _lastSweep = now;
            foreach (var code in _hosts.Where(h => now - h.Value.At > HostSeconds).Select(h => h.Key).ToList())
            {
                _hosts.Remove(code);
            }
        }
    }

    public void Dispose() => _manager.Stop();

    void INatPunchListener.OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token)
    {
        if (!GameCode.TryParseToken(token, out var hosting, out var code))
        {
            Refused++;
            return;
        }

        // A game on this very machine is reached where it was seen from; its own idea of its address
        // (another of the machine's networks) would only send the two round about.
        if (IPAddress.IsLoopback(remoteEndPoint.Address))
        {
            localEndPoint = remoteEndPoint;
        }

        if (hosting)
        {
            if (_hosts.Count >= MaxHosts && !_hosts.ContainsKey(code))
            {
                Refused++;
                return;
            }

            _hosts[code] = (localEndPoint, remoteEndPoint, _clock.Elapsed.TotalSeconds);

            // The host hears that its code is kept, so it can tell its player when the introducer falls silent.
            _manager.SendUnconnectedMessage(new Game.Online.WireWriter().Text(CodeKept).Text(code).ToArray(), remoteEndPoint);
            return;
        }

        if (_hosts.Remove(code, out var host))
        {
            Introduced++;
            _manager.NatPunchModule.NatIntroduce(host.Internal, host.External, localEndPoint, remoteEndPoint, token);
        }
    }

    void INatPunchListener.OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}

/// <summary>A short code a host gets from nobody but itself and tells its friend; the introducer pairs the two by it.</summary>
public static class GameCode
{
    public const int Length = 6;

    // No 0/O or 1/I: a code is read out loud and typed.
    private const string Letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string New()
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            code[i] = Letters[System.Security.Cryptography.RandomNumberGenerator.GetInt32(Letters.Length)];
        }

        return new string(code);
    }

    /// <summary>A typed code, tidied (upper case, no spaces); false when it cannot be one.</summary>
    public static bool TryParse(string? text, out string code)
    {
        code = (text ?? "").Trim().Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        if (code.Length != Length)
        {
            return false;
        }

        foreach (var c in code)
        {
            if (!Letters.Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    public static string HostToken(string code) => "host:" + code;

    public static string JoinToken(string code) => "join:" + code;

    /// <summary>Reads a token sent to the introducer: a host's or a join's, and its code.</summary>
    public static bool TryParseToken(string? token, out bool hosting, out string code)
    {
        hosting = false;
        code = "";
        if (token is null || token.Length > 16)
        {
            return false;
        }

        if (token.StartsWith("host:", StringComparison.Ordinal))
        {
            hosting = true;
            return TryParse(token[5..], out code) && code == token[5..];
        }

        return token.StartsWith("join:", StringComparison.Ordinal) && TryParse(token[5..], out code) && code == token[5..];
    }
}
