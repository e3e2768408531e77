/*
 * Opens online matches over LiteNetLib (by hosting, by joining an address, or by a game code
 * through an introducer) and searches for games on the local network. Host names are resolved
 * first, and a failed step gives null with a sentence in problem. The settings delegate is invoked
 * for each new link, so a changed setting reaches the next link. A LAN search runs apart from the
 * links on a NetManager of its own: the caller must keep calling Poll, which asks, takes in
 * answers and rebuilds the list, and must Dispose it to stop the socket.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using LiteNetLib;
using Turnball.Game.Online;

namespace Turnball.Net;

/// <summary>The game's connections on LiteNetLib, with this build's identity and the configured rules.</summary>
public sealed class LiteNetLinks : INetLinks
{
    private readonly Func<LinkSettings> _settings;

    public LiteNetLinks(Func<LinkSettings> settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public INetLink? Host(int port, out int boundPort, out string problem)
    {
        var link = LiteNetLink.Host(port, GameIdentity.Current(), _settings(), out problem);
        // Read back from the link because it can differ from the port asked for: with port 0 the
        // system picks a free one. It is 0 when hosting failed.
        boundPort = link?.LocalPort ?? 0;
        return link;
    }

    public INetLink? Join(string host, int port, out string problem)
    {
        var endPoint = Resolve(host, port, out problem);
        return endPoint is null ? null : LiteNetLink.Join(endPoint, GameIdentity.Current(), _settings(), out problem);
    }

    public string? Announce(INetLink hosted, string host, int port, out string problem)
    {
        // Announcing needs LiteNetLink's own AnnounceTo, so a link of another kind is refused
        // before a code is made.
        if (hosted is not LiteNetLink link)
        {
            problem = "This game cannot take a friend by a code.";
            return null;
        }

        var introducer = Resolve(host, port, out problem);
        if (introducer is null)
        {
            return null;
        }

        // Made after the introducer's address resolved, and new for each call. Getting a code back
        // says nothing about whether the introducer answered.
        var code = GameCode.New();
        link.AnnounceTo(introducer, code);
        return code;
    }

    public INetLink? JoinByCode(string host, int port, string typed, out bool isCode, out string problem)
    {
        problem = "";
        var text = (typed ?? "").Trim();
        // A dot or colon marks an address, so such text is not tried as a code. When isCode is
        // false, problem stays empty and the caller can treat the text as an address; null with
        // isCode true is a real failure.
        isCode = !text.Contains('.', StringComparison.Ordinal) && !text.Contains(':', StringComparison.Ordinal) && GameCode.TryParse(text, out _);
        if (!isCode)
        {
            return null;
        }

        _ = GameCode.TryParse(text, out var code);
        var introducer = Resolve(host, port, out problem);
        return introducer is null ? null : LiteNetLink.JoinByCode(introducer, code, GameIdentity.Current(), _settings(), out problem);
    }

    private static IPEndPoint? Resolve(string host, int port, out string problem)
    {
        problem = "";
        try
        {
            // An address in digits needs no lookup and may be IPv6; a name goes to DNS, which
            // blocks the caller, and yields its first IPv4 address.
            if (IPAddress.TryParse(host, out var ip))
            {
                return new IPEndPoint(ip, port);
            }

            var found = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (found is null)
            {
                problem = $"No address found for {host}.";
            }

            return found is null ? null : new IPEndPoint(found, port);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            // SocketException means the lookup failed; ArgumentException covers a null host or a
            // name too long to look up.
            problem = $"No address found for {host}.";
            return null;
        }
    }

    public ILanSearch? SearchLan(int port) => LanSearch.Start(port);

    public IReadOnlyList<string> LocalAddresses()
    {
        var list = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork)
                    {
                        list.Add(a.Address.ToString());
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No list of networks: the player can still join by 127.0.0.1 on this machine.
        }

        // Callers can count on at least one entry, also when networks are up but none has an IPv4
        // address.
        if (list.Count == 0)
        {
            list.Add("127.0.0.1");
        }

        return list;
    }

    /// <summary>Broadcasts the question every second and keeps the answers of the last few seconds.</summary>
    private sealed class LanSearch : ILanSearch, INetEventListener
    {
        private readonly NetManager _manager;
        private readonly int _port;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Keyed by the game's label, so a repeated answer replaces the old one and renews its time
        /// instead of listing the game twice.
        /// </summary>
        private readonly Dictionary<string, (LanGame Game, double At)> _answers = new();
        private readonly List<LanGame> _found = new();
        private readonly Turnball.Game.Online.WireWriter _writer = new();
        /// <summary>
        /// Far enough back that the first Poll asks at once: 0 - (-10) is already more than 1.
        /// </summary>
        private double _lastAsked = -10;

        private LanSearch(int port)
        {
            _port = port;
            _manager = new NetManager(this) { UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true, IPv6Enabled = false };
        }

        public static LanSearch? Start(int port)
        {
            var search = new LanSearch(port);
            if (!search._manager.Start())
            {
                search.Dispose();
                return null;
            }

            return search;
        }

        /// <summary>
        /// The same list object each time, emptied and refilled by Poll, so copy it to keep a
        /// result beyond the next Poll.
        /// </summary>
        public IReadOnlyList<LanGame> Found => _found;

        public void Poll()
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (now - _lastAsked >= 1)
            {
                _lastAsked = now;
                var ask = _writer.Clear().Text(LanDiscovery.Question).ToArray();
                _manager.SendBroadcast(ask, _port);
            }

            _manager.PollEvents();
            _found.Clear();
            foreach (var (game, at) in _answers.Values)
            {
                // An answer stamped at 10.0 s is listed until just before 14.0 s, so a game can
                // miss a few of the one-second questions without flickering out of the list.
                if (now - at < 4)
                {
                    _found.Add(game);
                }
            }

            _found.Sort((a, b) => string.CompareOrdinal(a.Label, b.Label));
        }

        public void Dispose() => _manager.Stop();

        void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            // Limits what one datagram can cost: more than 512 bytes is dropped unread, and the
            // answers stop growing at 33, as a count of 32 still lets one in.
            if (reader.AvailableBytes > 512 || _answers.Count > 32)
            {
                return;
            }

            var r = new Turnball.Game.Online.WireReader(reader.GetRemainingBytesSpan());
            if (r.Text(out var answer, 64) && answer == LanDiscovery.Answer
                && r.Text(out var version, 128) && r.Text(out var content, 128)
                && r.Int(out var port, 1, 65535) && r.Byte(out var full) && r.AtEnd)
            {
                var me = GameIdentity.Current();
                // The address is taken from the datagram's sender and the port from its text. A
                // game of another build or content is still listed, marked as not matching.
                var game = new LanGame(remoteEndPoint.Address.ToString(), port, version == me.Version && content == me.Content, full == 1);
                _answers[game.Label] = (game, _clock.Elapsed.TotalSeconds);
            }
        }

        /// <summary>
        /// The search makes no connections and refuses those asked of it below, so the peer events
        /// have nothing to do.
        /// </summary>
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

        void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    }
}
