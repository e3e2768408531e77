using LiteNetLib;
using Turnball.Engine.Logging;

namespace Turnball.Net;

/// <summary>
/// LiteNetLib's own messages (a datagram it could not read, a socket error) go to the game's log file
/// rather than the console: what a stranger sends must not fill the player's terminal.
/// </summary>
internal sealed class NetLog : INetLogger
{
    private static int s_lines;

    public static void Install() => NetDebug.Logger ??= new NetLog();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        // A flood of garbage would otherwise write a line for each datagram.
        if (Interlocked.Increment(ref s_lines) > 200)
        {
            return;
        }

        var text = args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str;
        var firstLine = text.Split('\n')[0].Trim();
        Log.Write(LogLevel.Info, $"Network: {firstLine}");
    }
}
