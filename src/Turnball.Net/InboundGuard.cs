using System.Net;
using LiteNetLib.Layers;

namespace Turnball.Net;

/// <summary>
/// Sees every datagram that arrives before LiteNetLib does: counts those from anyone but the connected
/// game (stray traffic, which LiteNetLib then drops), and drops a share of them all as a poor network
/// would (--net-loss). LiteNetLib's own simulation works only in its debug builds; dropping here, under
/// its reliable channel, makes it send again just as a real loss would.
/// </summary>
internal sealed class InboundGuard : PacketLayerBase
{
    private readonly int _lossPercent;
    private readonly Random _random = new();

    public InboundGuard(int lossPercent)
        : base(0)
    {
        _lossPercent = Math.Clamp(lossPercent, 0, 100);
    }

    /// <summary>The connected game's address; datagrams from anywhere else (and all before it connects) are strays.</summary>
    public IPEndPoint? Peer { get; set; }

    public int Strays { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Peer is not { } peer || !peer.Equals(endPoint))
        {
            Strays++;
        }

        if (_lossPercent > 0 && _random.Next(100) < _lossPercent)
        {
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
