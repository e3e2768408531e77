/*
 * Runs a whole online session from one blocking call, for the host and the guest alike. Run builds
 * a first scene only to load the configuration and the list of levels, opens a link, wraps it in
 * one OnlineSession and then loops over matches: the host makes and sends a MatchStart, the guest
 * waits for one, and both hand it to PlayMatch. Each match gets its own world, while the session,
 * the static GameConfig and the opened data folder carry over from one to the next. Nothing
 * reaches the network unless someone polls or steps, so each wait is a short polling loop.
 * Finished matches and launch delays collect in lists that WriteSummary prints at the end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Game.Core;
using Turnball.Game.Online;
using Turnball.Game.UI;
using Turnball.Net;
using Turnball.SelfPlay;

namespace Turnball;

/// <summary>
/// Headless matches against another game over the network (--host/--join with --autoplay), each side
/// played by its own self-player. The host chooses each match's level and seed; both sides build the
/// same match and play it turn by turn over the connection. Each side's summary lists every match's
/// level, winner and score, the same on both sides, and ends with its resync count.
/// </summary>
internal static class OnlineRun
{
    /// <summary>
    /// Returns 0 or 1. No link, no connection or a level that cannot be sent gives 1; a connection
    /// lost or left by the friend does not by itself raise the code. Progress and problems go to
    /// the error stream, so the given writer receives only the summary.
    /// </summary>
    public static int Run(RunRequest request, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        var online = request.Online!;

        // The configuration comes with the first scene: its network rules are read from a first build,
        // and a host notes which of its levels are its own (they travel with the match start).
        List<(string Name, string File)> hostLevels;
        // This world is disposed before any match starts, so only plain strings are kept from it.
        using (var first = new HeadlessHost())
        {
            // The data folder is opened here once, before the first build; PlayMatch relies on it
            // and does not open it again.
            GameRunner.OpenData(request.Game);
            GameScene.Build(first.World, request.Game);
            SelfPlayMatch.LoadEveryAsset();
            var manager = first.World.FindFirstComponent<LevelManager>(includeInactive: true);
            // A custom level is paired with its source file, any other level with an empty string.
            // Without a LevelManager the list is empty.
            hostLevels = manager is null ? new() : manager.Levels.Select(l => (l.SceneObject.Name, l.IsCustom ? l._sourceFile : "")).ToList();
        }

        var rules = GameConfig.Instance?.Network ?? new NetworkVariablesEditor();
        var identity = GameIdentity.Current();
        var settings = new LinkSettings(rules.silentSeconds, online.LagMs, online.LossPercent);
        LiteNetLink? link;
        string problem;
        IPEndPoint? introducer = null;
        if (online.Via is { } via)
        {
            _ = NetAddress.TryParse(via, rules.introducerPort, out var viaHost, out var viaPort, out _);
            introducer = Resolve(viaHost, viaPort, out problem);
            if (introducer is null)
            {
                Console.Error.WriteLine($"turnball: {problem}");
                return 1;
            }
        }

        if (online.Hosting)
        {
            link = LiteNetLink.Host(online.Port ?? rules.defaultPort, identity, settings, out problem);
            if (link is not null && introducer is not null)
            {
                var gameCode = GameCode.New();
                link.AnnounceTo(introducer, gameCode);
                Console.Error.WriteLine($"Game code: {gameCode}");
            }
        }
        else if (introducer is not null)
        {
            // With an introducer the address is a game code, so it is not resolved as a host name
            // and the port option plays no part.
            link = LiteNetLink.JoinByCode(introducer, online.Address!, identity, settings, out problem);
        }
        else
        {
            var endPoint = Resolve(online.Address!, online.Port ?? rules.defaultPort, out problem);
            // When the address was not found, Join is skipped and the problem text set by Resolve
            // is the one printed below.
            link = endPoint is null ? null : LiteNetLink.Join(endPoint, identity, settings, out problem);
        }

        if (link is null)
        {
            Console.Error.WriteLine($"turnball: {problem}");
            return 1;
        }

        using var session = new OnlineSession(link, online.Hosting);
        if (online.Hosting)
        {
            Console.Error.WriteLine($"Hosting on port {link.LocalPort} ({identity.Describe()}); waiting for a guest.");
        }

        // The host waits as long as the configuration says. The guest waits five seconds more than
        // the silence limit also given to the link: 10 seconds of silence would make 15.
        if (!WaitForConnection(session, online.Hosting ? rules.hostWaitSeconds : rules.silentSeconds + 5))
        {
            Console.Error.WriteLine(session.EndMessage.Length > 0 ? session.EndMessage : "No guest came.");
            return 1;
        }

        Console.Error.WriteLine(online.Hosting ? $"A guest joined from {link.PeerAddress}." : $"Joined the host at {link.PeerAddress}.");
        var results = new List<OnlineResult>();
        var launchDelays = new List<double>();
        var code = 0;
        var levelNumber = request.Game.Level ?? 1;
        // Only the host counts matches. The guest has no number to go by and plays until no
        // further start comes or a match yields no result.
        for (var i = 0; online.Hosting ? i < request.Game.Matches : true; i++)
        {
            MatchStart start;
            if (online.Hosting)
            {
                // Each match asks for the next level: starting at 3, three matches ask for 3, 4
                // and 5. The number sent is the one that comes back in send.Number.
                var send = Content.Levels.OnlineLevels.For(hostLevels, levelNumber + i, rules.maxLevelBytes);
                if (!send.CanGo)
                {
                    Console.Error.WriteLine($"turnball: {send.Problem}");
                    session.Leave(send.Problem);
                    code = 1;
                    break;
                }

                // Seeds step by 7919 per match, so seed 100 gives 100, 8019 and 15938; unchecked
                // lets a large seed wrap instead of throwing. The guest takes the seed from the
                // start and never works it out itself.
                start = new MatchStart(i, send.Number, unchecked((request.Game.Seed ?? Environment.TickCount) + (i * 7919)), GameConfig.Instance?.GamePlay.needScoreToWin ?? 3, send.Name, send.Text);
                session.Send(start);
            }
            else if (!WaitForStart(session, out start))
            {
                break;
            }

            var played = PlayMatch(request, session, start, launchDelays);
            if (played is null)
            {
                break;
            }

            results.Add(played);
        }

        // A session that ended because the peer had finished its matches is a normal end; any
        // other end counts as failed.
        var failed = session.EndedWith is not null && !session.PeerFinished;
        if (failed)
        {
            Console.Error.WriteLine(session.EndMessage);
            Console.Error.WriteLine("Back at the start popup.");
            // These two endings are recognised by their message text and keep the code as it was;
            // any other message makes it 1.
            code = session.EndMessage == OnlineTexts.ConnectionLost || session.EndMessage == OnlineTexts.FriendLeft ? code : 1;
        }
        else if (online.Hosting)
        {
            session.Leave("The host has played its matches.");
        }

        // The guest's strays are its introducer's answers; only a host is a target worth counting for.
        if (session.BadMessages > 0 || link.Dropped > 0 || (online.Hosting && link.Strays > 0))
        {
            Log.Warning($"Online: {session.BadMessages} bad messages dropped, {link.Strays} stray datagrams, {link.Dropped} oversized messages.");
        }

        WriteSummary(request, output, online.Hosting, results, session, launchDelays);
        // Two results out of three asked for gives 1, but a failed session keeps the code chosen
        // above.
        if (online.Hosting && results.Count < request.Game.Matches && !failed)
        {
            code = 1;
        }

        return code;
    }

    /// <summary>
    /// Returns null with a message in problem when nothing is found; on success problem is empty. A
    /// literal address of either family is used as it is, while a name is looked up for IPv4
    /// addresses only.
    /// </summary>
    private static IPEndPoint? Resolve(string host, int port, out string problem)
    {
        problem = "";
        try
        {
            if (IPAddress.TryParse(host, out var ip))
            {
                return new IPEndPoint(ip, port);
            }

            var found = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (found is null)
            {
                problem = $"No address found for {host}.";
                return null;
            }

            return new IPEndPoint(found, port);
        }
        catch (SocketException ex)
        {
            problem = $"No address found for {host} ({ex.Message}).";
            return null;
        }
    }

    /// <summary>
    /// Polls until connected, ended or out of time. False covers both the ended and the timed-out
    /// case, which the caller tells apart by EndMessage.
    /// </summary>
    private static bool WaitForConnection(OnlineSession session, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && session.EndedWith is null)
        {
            session.Poll();
            if (session.IsConnected)
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    /// <summary>
    /// Has no time limit of its own: it relies on the session ending when the host leaves or falls
    /// silent. The start is looked for right after each poll, so one that arrives together with the
    /// end is still taken.
    /// </summary>
    private static bool WaitForStart(OnlineSession session, out MatchStart start)
    {
        while (session.EndedWith is null)
        {
            session.Poll();
            if (session.TakeStart(out start))
            {
                return true;
            }

            Thread.Sleep(2);
        }

        // Only fills the out parameter; callers must look at the result before touching start.
        start = null!;
        return false;
    }

    /// <summary>One match in a world of its own, built from the host's level and seed; null when the connection ended.</summary>
    internal static OnlineResult? PlayMatch(RunRequest request, OnlineSession session, MatchStart start, List<double> launchDelays)
    {
        var levelText = (string?)null;
        if (start.LevelText.Length > 0)
        {
            // The host's own level: checked exactly as a file of the levels folder before anything is built.
            var maxBytes = (GameConfig.Instance?.Network ?? new NetworkVariablesEditor()).maxLevelBytes;
            // Only the verdict matters here; the scene is built later from the text itself. The
            // host runs its own level through the same check, as it plays the start it sent.
            if (Content.Levels.MatchSceneBuilder.ReadTravelling(start.LevelText, maxBytes, out var problem) is null)
            {
                var message = OnlineTexts.LevelRefused(problem);
                Log.Error("Online: " + message);
                session.Fail(message);
                return null;
            }

            levelText = start.LevelText;
        }

        using var host = new HeadlessHost();
        host.World.Screen.Resize(540, 960);
        host.FrameLength = SelfPlayMatch.FrameLength;
        // A copy with the host's choices laid over this side's options; the request itself stays
        // unchanged for the next match.
        var options = request.Game with { Seed = start.Seed, Level = start.LevelNumber, SingleLevel = true, LevelText = levelText };
        Log.Silenced = true;
        try
        {
            GameScene.Build(host.World, options);
            SelfPlayMatch.LoadEveryAsset();
        }
        finally
        {
            // Restored even when the build throws, since the silence is static and would otherwise
            // swallow the log entry for that very error.
            Log.Silenced = false;
        }

        LevelManager.StayOnLevel = start.LevelNumber;
        host.World.SkipsVisualOnlyWork = true;
        if (GameConfig.Instance is { } config)
        {
            // The host's goal target replaces this side's own: if the host plays to 5 and the
            // guest's configuration says 3, both play to 5. It is set after the build and before
            // the first step.
            config.GamePlay.needScoreToWin = start.GoalTarget;
        }

        host.World.FindFirstComponent<FriendMatch>(includeInactive: true)?.PlayOnlineAs(session.LocalSide);
        session.BeginMatch();
        var turns = OnlineTurns.AddTo(host.World, session);
        turns.Seed = start.Seed;
        OnlineSelfPlayer.AddTo(host.World);

        // A --frames value limits each match, not the whole run. Otherwise the limit is game time
        // divided by frame length: 600 seconds at 0.02 would be 30000 frames.
        var limit = request.Frames ?? (int)(SelfPlayMatch.SecondsPerMatchLimit / SelfPlayMatch.FrameLength);
        for (var frame = 0; frame < limit; frame++)
        {
            host.Step(1);

            // After the host's last word this side still plays out the turns it was sent.
            if (turns.Result is not null || (session.EndedWith is not null && !session.PeerFinished))
            {
                break;
            }

            if (turns.IsWaitingForFriend)
            {
                // Frames run as fast as the machine allows and count towards the limit even while
                // waiting, so without this pause the limit could run out before the friend's
                // answer arrives.
                Thread.Sleep(1);
            }
        }

        launchDelays.AddRange(turns.LaunchDelays);
        // Tested before the session's end, so a match decided just as the connection closed still
        // counts.
        if (turns.Result is { } result)
        {
            return result;
        }

        if (session.EndedWith is not null)
        {
            // Back to the start popup, as a player would be.
            if (!GameManager.IsInstanceNull)
            {
                host.World.FindFirstComponent<FriendMatch>(includeInactive: true)?.ChooseOpponent(Opponent.Bots, store: false);
                GameManager.Instance.LoadLevel();
                var startPopup = host.World.FindFirstComponent<Popup_LevelStart>(includeInactive: true);
                host.RunUntil(() => startPopup != null && startPopup.IsShown, 600);
            }

            return null;
        }

        // Reached only when the frame limit ran out with neither a result nor an ended session.
        Log.Error($"Online: match {start.Match + 1} did not finish within {SelfPlayMatch.SecondsPerMatchLimit / 60:0} game minutes.");
        session.Fail(OnlineTexts.ConnectionLost);
        return null;
    }

    private static void WriteSummary(RunRequest request, TextWriter output, bool hosting, List<OnlineResult> results, OnlineSession session, List<double> delays)
    {
        var resyncs = session.Resyncs;
        if (request.Json)
        {
            using var stream = new MemoryStream();
            // The writer has its own inner block because disposing it flushes the last bytes into
            // the stream, which must happen before ToArray.
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            {
                json.WriteStartObject();
                json.WriteString("side", hosting ? "host" : "guest");
                json.WriteStartArray("matches");
                foreach (var r in results)
                {
                    json.WriteStartObject();
                    json.WriteString("level", r.Level);
                    json.WriteString("winner", r.WinnerName);
                    json.WriteString("score", r.Score);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteNumber("powerUpsHost", session.HostPowerUps);
                json.WriteNumber("powerUpsGuest", session.GuestPowerUps);
                json.WriteNumber("resyncs", resyncs);
                // With no turns launched the field is left out, as Median cannot take an empty
                // list. Delays are in seconds: 0.042 is written as 42.
                if (delays.Count > 0)
                {
                    json.WriteNumber("launchMsMedian", Math.Round(Median(delays) * 1000));
                }

                json.WriteEndObject();
            }

            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
            output.Flush();
            return;
        }

        output.WriteLine($"Online {(hosting ? "host" : "guest")}: {results.Count} matches");
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            output.WriteLine($"match {i + 1}: {r.Level}, winner {r.WinnerName}, {r.Score}");
        }

        if (delays.Count > 0)
        {
            output.WriteLine($"both DONEs to launch: median {Median(delays) * 1000:0} ms, longest {delays.Max() * 1000:0} ms over {delays.Count} turns");
        }

        output.WriteLine($"power-ups spent: host {session.HostPowerUps}, guest {session.GuestPowerUps}");
        output.WriteLine($"resyncs: {resyncs}");
        output.Flush();
    }

    /// <summary>
    /// Sorts a copy and takes the middle; an even count gives the upper of the two, so 1, 2, 3, 4
    /// gives 3. An empty list would throw, so callers check the count first.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}

/// <summary>What --host/--join asked for.</summary>
internal sealed record OnlineRequest(bool Hosting, string? Address, int? Port, int LagMs, int LossPercent)
{
    /// <summary>The introducer (--via): the host also takes a friend by its game code, the guest's address is a code.</summary>
    public string? Via { get; init; }
}
