/*
 * Drives LiteNetLink hosts and guests directly, without a game on top. Nothing moves until a link
 * is polled, so PollUntil polls each side in turn on the test's thread while a Recorder per side
 * notes connections, messages and closings. The tests then read those notes to check delivery
 * order, refusals, an unanswered join, and simulated lag and loss. A host must exist before its
 * guest, which needs the host's LocalPort.
 */
using System.Diagnostics;
using System.Net;
using Turnball.Game.Online;
using Turnball.Net;

namespace Turnball.Tests.Online;

/// <summary>Two links in one process on 127.0.0.1: the handshake, the refusals and messages both ways.</summary>
public sealed class LiteNetLinkTests
{
    /// <summary>
    /// Both ends use this identity unless a test passes another one. A difference in either the
    /// version or the content part is enough to be refused.
    /// </summary>
    private static readonly NetIdentity s_me = new("1.0-test", "abcd1234");

    private sealed class Recorder : INetLinkHandler
    {
        /// <summary>
        /// Events keeps the order of everything that happened, with a closing written as "closed
        /// end: message", so a test can compare the reason and the text in one string.
        /// </summary>
        public readonly List<string> Events = new();
        public readonly List<byte[]> Messages = new();

        public void OnConnected(string peer) => Events.Add("connected");

        public void OnMessage(ReadOnlySpan<byte> message)
        {
            // The span is valid just for the length of this call and cannot be kept in a list, so
            // its bytes are copied.
            Messages.Add(message.ToArray());
            Events.Add("message");
        }

        public void OnClosed(LinkEnd end, string message) => Events.Add($"closed {end}: {message}");
    }

    /// <summary>Polls both sides until <paramref name="done"/> or five seconds.</summary>
    private static bool PollUntil(Func<bool> done, params (INetLink Link, Recorder Handler)[] sides)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // All sides are polled before the condition is checked, since an exchange needs both
            // ends to move. A side left out of the list stands still.
            foreach (var (link, handler) in sides)
            {
                link.Poll(handler);
            }

            if (done())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests do not collide over a fixed one. Failure
    /// to open comes back as null with a problem, which is thrown here to stop the test at its
    /// cause.
    /// </summary>
    private static LiteNetLink NewHost(LinkSettings? settings = null) =>
        LiteNetLink.Host(0, s_me, settings ?? new LinkSettings(5f), out var problem) ?? throw new InvalidOperationException(problem);

    private static LiteNetLink NewGuest(LiteNetLink host, NetIdentity? identity = null, LinkSettings? settings = null) =>
        LiteNetLink.Join(new IPEndPoint(IPAddress.Loopback, host.LocalPort), identity ?? s_me, settings ?? new LinkSettings(5f), out var problem)
        ?? throw new InvalidOperationException(problem);

    [Fact]
    public void A_guest_connects_and_messages_arrive_whole_and_in_order_both_ways()
    {
        using var host = NewHost();
        using var guest = NewGuest(host);
        var h = new Recorder();
        var g = new Recorder();
        // Waits for the property and the event on both sides, as the two ends may learn of the
        // connection in different rounds.
        Assert.True(PollUntil(() => host.IsConnected && guest.IsConnected && h.Events.Contains("connected") && g.Events.Contains("connected"), (host, h), (guest, g)));

        // The first byte carries the message's number: 0 to 49 from the guest and 100 to 149 from
        // the host, which still fits a byte. The two directions also differ in length, 4 bytes
        // against 1.
        for (var i = 0; i < 50; i++)
        {
            Assert.True(guest.Send(new byte[] { (byte)i, 1, 2, 3 }));
            Assert.True(host.Send(new byte[] { (byte)(100 + i) }));
        }

        Assert.True(PollUntil(() => h.Messages.Count == 50 && g.Messages.Count == 50, (host, h), (guest, g)));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), h.Messages.Select(m => m[0]));
        Assert.All(h.Messages, m => Assert.Equal(4, m.Length));
        Assert.Equal(Enumerable.Range(100, 50).Select(i => (byte)i), g.Messages.Select(m => m[0]));

        guest.Close("");
        Assert.True(PollUntil(() => h.Events.Any(e => e.StartsWith("closed", StringComparison.Ordinal)), (host, h), (guest, g)));
        Assert.Contains($"closed {LinkEnd.PeerLeft}: {OnlineTexts.FriendLeft}", h.Events);
    }

    [Fact]
    public void A_second_guest_is_told_the_game_is_full_and_the_first_stays()
    {
        using var host = NewHost();
        using var first = NewGuest(host);
        var h = new Recorder();
        var f = new Recorder();
        Assert.True(PollUntil(() => first.IsConnected && host.IsConnected, (host, h), (first, f)));

        using var second = NewGuest(host);
        var s = new Recorder();
        Assert.True(PollUntil(() => s.Events.Count > 0, (host, h), (first, f), (second, s)));
        // Single also proves that the second guest never saw "connected" before it was refused.
        Assert.Equal($"closed {LinkEnd.Refused}: {OnlineTexts.GameFull}", Assert.Single(s.Events));
        Assert.True(first.IsConnected);
        // Being marked as connected is not enough, so a message is sent to show that the first
        // guest's link still carries data.
        Assert.True(first.Send([7]));
        Assert.True(PollUntil(() => h.Messages.Count == 1, (host, h), (first, f)));
    }

    [Theory]
    [InlineData("2.0-other", "abcd1234", "2.0-other (content abcd1234)")]
    [InlineData("1.0-test", "ffff0000", "1.0-test (content ffff0000)")]
    public void Another_build_or_content_is_refused_naming_both_versions(string version, string content, string theirs)
    {
        using var host = NewHost();
        using var guest = NewGuest(host, new NetIdentity(version, content));
        var h = new Recorder();
        var g = new Recorder();
        Assert.True(PollUntil(() => g.Events.Count > 0, (host, h), (guest, g)));
        var said = Assert.Single(g.Events);
        Assert.StartsWith($"closed {LinkEnd.Refused}", said, StringComparison.Ordinal);
        Assert.Contains("1.0-test (content abcd1234)", said, StringComparison.Ordinal);
        Assert.Contains(theirs, said, StringComparison.Ordinal);
        Assert.False(host.IsConnected);
    }

    [Fact]
    public void Nobody_hosting_at_the_address_is_said_within_the_silence_limit()
    {
        int port;
        // Opening and disposing a host yields a port that was free a moment ago and has no game
        // listening on it any more.
        using (var probe = NewHost())
        {
            port = probe.LocalPort;
        }

        var clock = Stopwatch.StartNew();
        // Join still returns a link here, because the missing host is found out later, while
        // polling. The limit of 2 seconds lies below the 5 seconds of PollUntil, so the link has
        // to give up by itself.
        using var guest = LiteNetLink.Join(new IPEndPoint(IPAddress.Loopback, port), s_me, new LinkSettings(2f), out _)!;
        var g = new Recorder();
        Assert.True(PollUntil(() => g.Events.Count > 0, (guest, g)));
        Assert.StartsWith($"closed {LinkEnd.Unreachable}: No game answered at 127.0.0.1:{port}", g.Events[0], StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Simulated_lag_holds_messages_back()
    {
        using var host = NewHost(new LinkSettings(5f, LagMs: 200));
        using var guest = NewGuest(host, settings: new LinkSettings(5f, LagMs: 200));
        var h = new Recorder();
        var g = new Recorder();
        Assert.True(PollUntil(() => host.IsConnected && guest.IsConnected, (host, h), (guest, g)));
        // Started after the connection stands, so the time of the handshake does not count as lag.
        var clock = Stopwatch.StartNew();
        guest.Send([1]);
        Assert.True(PollUntil(() => h.Messages.Count == 1, (host, h), (guest, g)));
        // A lower bound well under the 200 ms setting: it proves that messages are held back, not
        // by exactly how much.
        Assert.True(clock.ElapsedMilliseconds >= 80, $"arrived after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void Under_heavy_simulated_loss_every_message_still_arrives_in_order()
    {
        using var host = NewHost(new LinkSettings(5f, LossPercent: 30));
        using var guest = NewGuest(host, settings: new LinkSettings(5f, LossPercent: 30));
        var h = new Recorder();
        var g = new Recorder();
        Assert.True(PollUntil(() => host.IsConnected && guest.IsConnected, (host, h), (guest, g)));
        // All 100 are sent without a poll in between. The check below expects exactly 0 to 99, so
        // a gap, a repeat or a swap fails.
        for (var i = 0; i < 100; i++)
        {
            guest.Send([(byte)i]);
        }

        Assert.True(PollUntil(() => h.Messages.Count == 100, (host, h), (guest, g)));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), h.Messages.Select(m => m[0]));
    }
}
