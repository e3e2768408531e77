using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Turnball.Game.Online;

namespace Turnball.Net;

/// <summary>
/// An <see cref="INetLink"/> on LiteNetLib: reliable ordered UDP between a hosting game and one guest.
/// A guest's connection request carries this game's key, its build and its content; the host lets in
/// one guest of the same build and content and refuses the rest with a reason naming both versions.
/// </summary>
public sealed class LiteNetLink : INetLink, INetEventListener, INatPunchListener
{
    /// <summary>The connection key: only this game, at this version of its messages, ever connects.</summary>
    public const string Key = "Turnball/online-1";

    private readonly NetManager _manager;
    private readonly bool _hosting;
    private readonly NetIdentity _identity;
    private readonly Queue<Event> _events = new();
    private readonly TimeSpan _lag;
    private readonly InboundGuard _guard;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WireWriter _writer = new();
    private NetPeer? _peer;
    private bool _everConnected;
    private bool _closed;
    private string _target = "";
    private IPEndPoint? _introducer;
    private double _introducerHeard;
    private string _code = "";
    private bool _joiningByCode;
    private double _lastAnnounced = -10;
    private double _codeAskedSince = -1;
    private float _silentSeconds;
    private byte[] _hello = [];

    private LiteNetLink(bool hosting, NetIdentity identity, LinkSettings settings)
    {
        _hosting = hosting;
        _identity = identity;
        NetLog.Install();
        _lag = TimeSpan.FromMilliseconds(Math.Max(0, settings.LagMs) / 2.0);
        _guard = new InboundGuard(settings.LossPercent);
        _manager = new NetManager(this, _guard)
        {
            AutoRecycle = true,
            DisconnectTimeout = (int)(settings.SilentSeconds * 1000),
            PingInterval = 500,
            UnconnectedMessagesEnabled = hosting,
            BroadcastReceiveEnabled = hosting,
            IPv6Enabled = false,
            ChannelsCount = 1,

            // Only a game that talks to an introducer reads its messages.
            NatPunchEnabled = false,
        };
        _manager.NatPunchModule.Init(this);
        _silentSeconds = settings.SilentSeconds;
    }

    /// <summary>Bad datagrams the link itself dropped (too big to be a message of this game).</summary>
    public int Dropped { get; private set; }

    /// <summary>Datagrams that came from anyone but the connected game (LiteNetLib drops them).</summary>
    public int Strays => _guard.Strays;

    /// <summary>Guests refused (a full game, another build or content, no key).</summary>
    public int Refused { get; private set; }

    /// <summary>The port the link listens on (the host's, or the guest's own).</summary>
    public int LocalPort => _manager.LocalPort;

    public bool IsConnected => _peer is { ConnectionState: ConnectionState.Connected };

    public string PeerAddress => _peer?.ToString() ?? "";

    public double SecondsSinceHeard => _peer is { } peer ? peer.TimeSinceLastPacket / 1000.0 : 0;

    /// <summary>Listens on <paramref name="port"/> (0: any free one) on every address; null with the reason when it cannot.</summary>
    public static LiteNetLink? Host(int port, NetIdentity identity, LinkSettings settings, out string problem)
    {
        var link = new LiteNetLink(true, identity, settings);
        problem = "";
        if (!link._manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            problem = $"Cannot host on port {port}: it is in use or not allowed.";
            link.Dispose();
            return null;
        }

        return link;
    }

    /// <summary>Connects to a host; the answer (or why there is none) comes through <see cref="Poll"/>.</summary>
    public static LiteNetLink? Join(IPEndPoint host, NetIdentity identity, LinkSettings settings, out string problem)
    {
        ArgumentNullException.ThrowIfNull(host);
        var link = new LiteNetLink(false, identity, settings);
        problem = "";
        if (!link._manager.Start())
        {
            problem = "Cannot open a network port to join from.";
            link.Dispose();
            return null;
        }

        var data = new NetDataWriter();
        var w = link._writer.Clear().Text(Key).Text(identity.Version).Text(identity.Content);
        data.Put(w.ToArray());
        link._target = host.ToString();
        link._manager.MaxConnectAttempts = Math.Max(3, (int)(settings.SilentSeconds * 2));
        link._manager.ReconnectDelay = 500;
        link._manager.Connect(host, data);
        return link;
    }

    /// <summary>A hosting game announced to an introducer that has not said it keeps the code for the silence limit.</summary>
    public bool IntroducerSilent => _hosting && _introducer is not null && _clock.Elapsed.TotalSeconds - _introducerHeard > _silentSeconds;

    /// <summary>The code friends on other networks join this hosted game by, once it is announced to an introducer.</summary>
    public string Code => _code;

    /// <summary>A hosting game: tells the introducer at <paramref name="introducer"/> its code, again every two seconds while polled.</summary>
    public void AnnounceTo(IPEndPoint introducer, string code)
    {
        _introducer = introducer;
        _code = code;
        _lastAnnounced = -10;
        _introducerHeard = _clock.Elapsed.TotalSeconds;
        _manager.NatPunchEnabled = true;
    }

    /// <summary>Joins the game hosted under <paramref name="code"/> through the introducer; the answer comes through <see cref="Poll"/>.</summary>
    public static LiteNetLink? JoinByCode(IPEndPoint introducer, string code, NetIdentity identity, LinkSettings settings, out string problem)
    {
        ArgumentNullException.ThrowIfNull(introducer);
        var link = new LiteNetLink(false, identity, settings);
        problem = "";
        if (!link._manager.Start())
        {
            problem = "Cannot open a network port to join from.";
            link.Dispose();
            return null;
        }

        link._hello = link._writer.Clear().Text(Key).Text(identity.Version).Text(identity.Content).ToArray();
        link._introducer = introducer;
        link._code = code;
        link._joiningByCode = true;
        link._manager.NatPunchEnabled = true;
        link._target = code;
        return link;
    }

    public void Poll(INetLinkHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _manager.PollEvents();
        Introduce();
        while (_events.Count > 0)
        {
            // A simulated lag holds everything back, in order, for half the round trip.
            if (_events.Peek().Due > _clock.Elapsed)
            {
                break;
            }

            var e = _events.Dequeue();
            switch (e.Kind)
            {
                case EventKind.Connected:
                    handler.OnConnected(e.Text);
                    break;
                case EventKind.Message:
                    handler.OnMessage(e.Data);
                    break;
                case EventKind.Closed:
                    handler.OnClosed(e.End, e.Text);
                    break;
            }
        }
    }

    public bool Send(ReadOnlySpan<byte> message)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer || message.Length > WireLimits.MaxMessageBytes)
        {
            return false;
        }

        peer.Send(message, 0, DeliveryMethod.ReliableOrdered);
        return true;
    }

    public void Close(string reason)
    {
        if (_peer is { } peer)
        {
            var bytes = _writer.Clear().Text(reason ?? "").ToArray();
            _manager.DisconnectPeer(peer, bytes);
            _peer = null;
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_peer is not null)
        {
            Close("");

            // The goodbye leaves before the socket closes.
            _manager.TriggerUpdate();
            Thread.Sleep(20);
        }

        _manager.Stop();
    }

    // ---- LiteNetLib's events, on the game's thread inside PollEvents ----

    /// <summary>Talks to the introducer: a host says its code now and then; a join asks for its host until it is introduced.</summary>
    private void Introduce()
    {
        if (_introducer is null)
        {
            return;
        }

        var now = _clock.Elapsed.TotalSeconds;
        if (_hosting && now - _lastAnnounced >= 2)
        {
            _lastAnnounced = now;
            _manager.NatPunchModule.SendNatIntroduceRequest(_introducer, GameCode.HostToken(_code));
        }
        else if (_joiningByCode && _peer is null)
        {
            if (_codeAskedSince < 0)
            {
                _codeAskedSince = now;
            }

            if (now - _codeAskedSince > _silentSeconds)
            {
                _joiningByCode = false;
                Enqueue(EventKind.Closed, LinkEnd.Unreachable, $"No game with the code {_code} is waiting.");
            }
            else if (now - _lastAnnounced >= 1)
            {
                _lastAnnounced = now;
                _manager.NatPunchModule.SendNatIntroduceRequest(_introducer, GameCode.JoinToken(_code));
            }
        }

        _manager.NatPunchModule.PollEvents();
    }

    void INatPunchListener.OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token)
    {
        // Only an introducer introduces.
    }

    void INatPunchListener.OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token)
    {
        if (!_joiningByCode || _peer is not null || token != GameCode.JoinToken(_code))
        {
            return;
        }

        _joiningByCode = false;
        _target = targetEndPoint.ToString();
        var data = new NetDataWriter();
        data.Put(_hello);
        _manager.Connect(targetEndPoint, data);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (!_hosting)
        {
            request.RejectForce();
            return;
        }

        var r = new WireReader(request.Data.GetRemainingBytesSpan());
        if (!r.Text(out var key, 64) || key != Key || !r.Text(out var version, WireLimits.MaxNameBytes) || !r.Text(out var content, WireLimits.MaxNameBytes) || !r.AtEnd)
        {
            // Not this game: no answer worth giving.
            Refused++;
            request.RejectForce();
            return;
        }

        string? refusal = null;
        if (version != _identity.Version || content != _identity.Content)
        {
            refusal = $"Different versions: the host runs {_identity.Describe()}, you run {NetIdentity.Describe(version, content)}.";
        }
        else if (_peer is not null)
        {
            refusal = OnlineTexts.GameFull;
        }

        if (refusal is not null)
        {
            Refused++;
            request.Reject(_writer.Clear().Text(refusal).ToArray());
            if (refusal != OnlineTexts.GameFull)
            {
                Enqueue(EventKind.Refusal, LinkEnd.Refused, $"Refused a guest: {refusal}");
            }

            return;
        }

        _peer = request.Accept();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        _peer = peer;
        _guard.Peer = peer;
        _everConnected = true;
        Enqueue(EventKind.Connected, LinkEnd.PeerLeft, peer.ToString());
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_peer is not null && !ReferenceEquals(peer, _peer))
        {
            return;
        }

        var said = "";
        if (info.AdditionalData is { } extra && extra.AvailableBytes > 0)
        {
            var r = new WireReader(extra.GetRemainingBytesSpan());
            if (!r.Text(out said, WireLimits.MaxReasonBytes))
            {
                said = "";
            }
        }

        _peer = null;
        var (end, message) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => (LinkEnd.Refused, said.Length > 0 ? said : "The host refused to let you in."),
            DisconnectReason.Timeout when _everConnected => (LinkEnd.Silent, OnlineTexts.ConnectionLost),
            DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => (LinkEnd.PeerLeft, said.Length > 0 ? said : OnlineTexts.FriendLeft),
            _ when !_everConnected => (LinkEnd.Unreachable, $"No game answered at {_target}."),
            _ => (LinkEnd.Silent, OnlineTexts.ConnectionLost),
        };
        Enqueue(EventKind.Closed, end, message);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (!ReferenceEquals(peer, _peer))
        {
            return;
        }

        if (reader.AvailableBytes > WireLimits.MaxMessageBytes)
        {
            Dropped++;
            return;
        }

        _events.Enqueue(new Event(EventKind.Message, LinkEnd.PeerLeft, "", reader.GetRemainingBytes(), _clock.Elapsed + _lag));
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // A game looking for hosts on the local network gets this game's name and version.
        if (!_hosting || reader.AvailableBytes > 256)
        {
            return;
        }

        var r = new WireReader(reader.GetRemainingBytesSpan());
        if (_introducer is not null && remoteEndPoint.Equals(_introducer))
        {
            // The introducer says it keeps this game's code (only its own address counts).
            if (r.Text(out var kept, 64) && kept == Introducer.CodeKept && r.Text(out var code, 16) && code == _code && r.AtEnd)
            {
                _introducerHeard = _clock.Elapsed.TotalSeconds;
            }

            return;
        }

        if (r.Text(out var ask, 64) && ask == LanDiscovery.Question && r.AtEnd)
        {
            var answer = _writer.Clear().Text(LanDiscovery.Answer).Text(_identity.Version).Text(_identity.Content).Int(LocalPort).Byte(_peer is null ? (byte)0 : (byte)1).ToArray();
            _manager.SendUnconnectedMessage(answer, remoteEndPoint);
        }
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    private void Enqueue(EventKind kind, LinkEnd end, string text)
    {
        if (kind == EventKind.Refusal)
        {
            // Said in the host's log, not an end of its own connection.
            Turnball.Engine.Logging.Log.Warning(text);
            return;
        }

        _events.Enqueue(new Event(kind, end, text, [], _clock.Elapsed + _lag));
    }

    private enum EventKind
    {
        Connected,
        Message,
        Closed,
        Refusal,
    }

    private readonly record struct Event(EventKind Kind, LinkEnd End, string Text, byte[] Data, TimeSpan Due);
}
