namespace Turnball.Game.Core;

/// <summary>The rules of a match against a friend's game over the network.</summary>
public sealed class NetworkVariablesEditor
{
    /// <summary>Seconds without a word from the other game before "Connection lost" (at most 15: the player waits no longer).</summary>
    public float silentSeconds = 10f;

    /// <summary>The port a hosted game listens on, and a join without a port tries.</summary>
    public int defaultPort = 47770;

    /// <summary>The port the introduction service listens on, and a --via address without a port tries.</summary>
    public int introducerPort = 47771;

    /// <summary>Messages a second the other game may send; past it they are dropped and counted as bad.</summary>
    public int maxMessagesPerSecond = 200;

    /// <summary>Bad messages within one second that end the connection ("kept sending broken messages").</summary>
    public int maxBadMessagesPerSecond = 100;

    /// <summary>Seconds a headless host waits for its guest before giving up.</summary>
    public float hostWaitSeconds = 60f;

    /// <summary>Bytes of the largest level file a host sends with its match start; a larger one is a bad message.</summary>
    public int maxLevelBytes = 64 * 1024;

    internal void Validate(ConfigCheck check, NetworkVariablesEditor shipped)
    {
        const string s = "Network.";
        silentSeconds = check.Range(s + nameof(silentSeconds), silentSeconds, 2f, 15f, shipped.silentSeconds);
        defaultPort = check.Range(s + nameof(defaultPort), defaultPort, 1024, 65535, shipped.defaultPort);
        introducerPort = check.Range(s + nameof(introducerPort), introducerPort, 1024, 65535, shipped.introducerPort);
        maxMessagesPerSecond = check.Range(s + nameof(maxMessagesPerSecond), maxMessagesPerSecond, 20, 10000, shipped.maxMessagesPerSecond);
        maxBadMessagesPerSecond = check.Range(s + nameof(maxBadMessagesPerSecond), maxBadMessagesPerSecond, 5, 10000, shipped.maxBadMessagesPerSecond);
        hostWaitSeconds = check.Range(s + nameof(hostWaitSeconds), hostWaitSeconds, 1f, 3600f, shipped.hostWaitSeconds);
        maxLevelBytes = check.Range(s + nameof(maxLevelBytes), maxLevelBytes, 1024, Online.WireLimits.MaxLevelTextBytes, shipped.maxLevelBytes);
    }
}
