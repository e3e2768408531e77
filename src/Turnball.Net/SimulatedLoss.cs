using System.Net;
using LiteNetLib.Layers;

namespace Turnball.Net;

/// <summary>
/// Drops a share of the datagrams that arrive, as a poor network would (--net-loss). LiteNetLib's own
/// simulation works only in its debug builds; dropping here, under its reliable channel, makes it
/// send again just as a real loss would.
/// </summary>
internal sealed class SimulatedLoss : PacketLayerBase
{
    private readonly int _percent;
    private readonly Random _random = new();

    public SimulatedLoss(int percent)
        : base(0)
    {
        _percent = Math.Clamp(percent, 0, 100);
    }

    /// <summary>Datagrams dropped so far.</summary>
    public int Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (_percent > 0 && _random.Next(100) < _percent)
        {
            Dropped++;
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
