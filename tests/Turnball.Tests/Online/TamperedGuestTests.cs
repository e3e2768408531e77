using System.Net;
using System.Net.Sockets;
using Turnball.Content;
using Turnball.Game.Online;
using Turnball.Net;

namespace Turnball.Tests.Online;

/// <summary>
/// A hosting game (a real process on 127.0.0.1) against a guest played in this process that sends what a
/// broken or modified game would. The host finishes its matches through the noise, or ends the match with
/// the message when the shots do not match their commitment.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class TamperedGuestTests
{
    private static readonly RunRequest s_guest = new(new GameOptions { Headless = true, Autoplay = true }, null, null, null, null);

    /// <summary>Joins the host and plays what it sends until the host is done or the connection ends; the results.</summary>
    private static List<OnlineResult> PlayAsGuest(OnlineSession session, HostProcess host, Action? connected = null)
    {
        var results = new List<OnlineResult>();
        var until = DateTime.UtcNow.AddSeconds(150);
        while (session.EndedWith is null && !session.IsConnected && DateTime.UtcNow < until)
        {
            session.Poll();
            Thread.Sleep(5);
        }

        connected?.Invoke();

        while (session.EndedWith is null && DateTime.UtcNow < until)
        {
            session.Poll();
            if (session.TakeStart(out var start))
            {
                var played = OnlineRun.PlayMatch(s_guest, session, start, []);
                if (played is null)
                {
                    break;
                }

                results.Add(played);
            }

            Thread.Sleep(2);
        }

        _ = host;
        return results;
    }

    private static TamperingLink Join(HostProcess host)
    {
        var inner = LiteNetLink.Join(new IPEndPoint(IPAddress.Loopback, host.Port), GameIdentity.Current(), new LinkSettings(10f), out var problem)
            ?? throw new InvalidOperationException(problem);
        return new TamperingLink(inner);
    }

    [Fact]
    public void Random_datagrams_and_broken_messages_at_a_hosting_game_are_counted_and_its_matches_finish()
    {
        using var host = new HostProcess(["--matches", "5", "--seed", "8", "--json"]);
        using var link = Join(host);
        using var session = new OnlineSession(link, hosting: false);
        link.Garbage = 1000;

        // All of it well inside the matches, however quickly the self-players finish them, and under the host's flood limit.
        link.GarbagePerSecond = 80;
        link.PollDelayMs = 4;

        // 10,000 datagrams of random bytes at the host's port from another socket, while the match is played.
        var port = host.Port;
        var noise = new Thread(() =>
        {
            using var udp = new UdpClient(AddressFamily.InterNetwork);
            var random = new Random(7);
            var target = new IPEndPoint(IPAddress.Loopback, port);
            for (var i = 0; i < 10_000; i++)
            {
                var bytes = new byte[random.Next(1, 1200)];
                random.NextBytes(bytes);
                udp.Send(bytes, bytes.Length, target);
                if (i % 200 == 0)
                {
                    Thread.Sleep(20);
                }
            }
        });
        var results = PlayAsGuest(session, host, noise.Start);
        Assert.True(noise.Join(TimeSpan.FromSeconds(60)));
        var hosted = host.Finish(60);

        Assert.True(hosted.ExitCode == 0, hosted.All);
        Assert.Equal(5, results.Count);
        Assert.Equal(1000, link.GarbageSent);
        var counted = System.Text.RegularExpressions.Regex.Match(hosted.Error, @"Online: (\d+) bad messages dropped, (\d+) stray datagrams");
        Assert.True(counted.Success, hosted.Error);
        Assert.True(int.Parse(counted.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1000, counted.Value);
        // Every datagram that reached the host's socket is counted; a loaded machine may lose a few on the way.
        Assert.True(int.Parse(counted.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 9_500, counted.Value);
        Assert.False(GameProcess.HasStackTrace(hosted.All), hosted.All);
    }

    [Fact]
    public void A_flood_of_broken_messages_ends_the_connection_with_the_message()
    {
        using var host = new HostProcess(["--matches", "3"]);
        using var link = Join(host);
        using var session = new OnlineSession(link, hosting: false);
        link.Garbage = 2000;
        link.GarbagePerSecond = 5000;
        _ = PlayAsGuest(session, host);
        var hosted = host.Finish(60);

        Assert.Contains(OnlineTexts.TooManyBadMessages, hosted.Error, StringComparison.Ordinal);
        Assert.Equal(OnlineTexts.TooManyBadMessages, session.EndMessage);
    }

    [Fact]
    public void Shots_that_do_not_match_their_commitment_end_the_match_with_the_message_on_both_sides()
    {
        using var host = new HostProcess(["--matches", "3"]);
        using var link = Join(host);
        using var session = new OnlineSession(link, hosting: false);
        link.ChangeReveals = true;
        var results = PlayAsGuest(session, host);
        var hosted = host.Finish(60);

        Assert.Empty(results);
        Assert.Contains(OnlineTexts.RevealMismatch, hosted.Error, StringComparison.Ordinal);
        Assert.Equal(OnlineTexts.RevealMismatch, session.EndMessage);
        Assert.False(GameProcess.HasStackTrace(hosted.All), hosted.All);
    }
}
