/*
 * Starts the built game as separate processes, mostly one host and one guest, and judges them by
 * exit code, standard error and the JSON summary on the last line of output. A HostProcess comes
 * first because the guest needs its port or game code; GameProcess.Run then plays the guest to its
 * end, and Finish collects the host. Equal summaries with zero resyncs show that both sides
 * computed the same matches. The other tests cover a killed guest, joining by code through an
 * introducer, and a guest with different content.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Turnball.Tests.Online;

/// <summary>Two real games on 127.0.0.1 play each other headless; every run is bounded and ends by itself.</summary>
[Trait("Category", "Slow")]
public sealed class OnlineMatchTests
{
    /// <summary>
    /// Tuples compare by value, so two lists are equal when each match agrees in level, winner and
    /// score, in the same order.
    /// </summary>
    private static (List<(string Level, string Winner, string Score)> Matches, int Resyncs) Summary(string json)
    {
        using var doc = JsonDocument.Parse(json.Trim().Split('\n')[^1]);
        var matches = doc.RootElement.GetProperty("matches").EnumerateArray()
            .Select(m => (m.GetProperty("level").GetString()!, m.GetProperty("winner").GetString()!, m.GetProperty("score").GetString()!))
            .ToList();
        return (matches, doc.RootElement.GetProperty("resyncs").GetInt32());
    }

    [Fact]
    public void Three_matches_at_120_ms_and_10_percent_loss_end_alike_on_both_sides_without_a_resync()
    {
        // Spread into the arguments of both processes, so lag and loss are simulated at each end.
        string[] network = ["--net-lag", "120", "--net-loss", "10", "--json"];
        using var host = new HostProcess(["--matches", "3", "--seed", "31", .. network]);
        var guest = GameProcess.Run(["--headless", "--autoplay", "--join", $"127.0.0.1:{host.Port}", .. network], timeoutSeconds: 240);
        var hosted = host.Finish(60);

        Assert.True(hosted.ExitCode == 0, hosted.All);
        Assert.True(guest.ExitCode == 0, guest.All);
        var h = Summary(hosted.Output);
        var g = Summary(guest.Output);
        Assert.Equal(3, h.Matches.Count);
        Assert.Equal(h.Matches, g.Matches);
        Assert.All(h.Matches, m =>
        {
            // A match must have a winner, so any other value fails even if both sides agree on it.
            // The pattern below also refuses an empty or partial score.
            Assert.Contains(m.Winner, new[] { "host", "guest" });
            Assert.Matches(@"^\d+-\d+$", m.Score);
        });
        Assert.Equal(0, h.Resyncs);
        Assert.Equal(0, g.Resyncs);
    }

    [Fact]
    public void Power_ups_spent_on_both_sides_play_the_same_turns_without_a_resync()
    {
        using var host = new HostProcess(["--matches", "6", "--seed", "77", "--json"]);
        var guest = GameProcess.Run(["--headless", "--autoplay", "--join", $"127.0.0.1:{host.Port}", "--json"], timeoutSeconds: 240);
        var hosted = host.Finish(60);

        Assert.True(hosted.ExitCode == 0, hosted.All);
        Assert.True(guest.ExitCode == 0, guest.All);
        var h = Summary(hosted.Output);
        var g = Summary(guest.Output);
        Assert.Equal(6, h.Matches.Count);
        Assert.Equal(h.Matches, g.Matches);
        var spentHere = PowerUps(hosted.Output);
        // Each process reports the power-ups of both players, so the pairs must agree as a whole:
        // a guest that missed one of the host's would differ here.
        Assert.Equal(spentHere, PowerUps(guest.Output));
        // Guards against an empty proof. Two counts of zero would also be equal, so each player
        // must have spent at least one.
        Assert.True(spentHere.Host > 0 && spentHere.Guest > 0, $"power-ups spent: host {spentHere.Host}, guest {spentHere.Guest}");
        Assert.Equal(0, h.Resyncs);
        Assert.Equal(0, g.Resyncs);
        Assert.DoesNotContain("did nothing here", hosted.All + guest.All);
    }

    private static (int Host, int Guest) PowerUps(string json)
    {
        using var doc = JsonDocument.Parse(json.Trim().Split('\n')[^1]);
        return (doc.RootElement.GetProperty("powerUpsHost").GetInt32(), doc.RootElement.GetProperty("powerUpsGuest").GetInt32());
    }

    [Fact]
    public void A_guest_killed_mid_turn_leaves_the_host_back_at_the_start_within_15_seconds()
    {
        // Far more matches than can be played before the kill, so the host is still in the middle
        // of them when its guest disappears.
        using var host = new HostProcess(["--matches", "50"]);
        using var guest = GameProcess.Start(GameProcess.Dll, ["--headless", "--autoplay", "--join", $"127.0.0.1:{host.Port}"]);
        // Both streams are read and thrown away, because a process blocks once the pipe of a
        // redirected stream is full.
        _ = guest.StandardOutput.ReadToEndAsync();
        _ = guest.StandardError.ReadToEndAsync();

        // Once the two play, a moment of play, then the guest is gone without a word.
        Assert.NotNull(host.WaitFor("A guest joined", 60));
        Thread.Sleep(1500);
        // Without this check a guest that had crashed or finished early would look like a
        // successful kill.
        Assert.False(guest.HasExited, "the guest ended before it was killed");
        guest.Kill(entireProcessTree: true);
        // Taken from the host's own clock, the same one that stamps its lines, so it can be
        // subtracted from the time WaitFor returns.
        var killedAt = host.Now;
        var hosted = host.Finish(60);

        Assert.Equal(0, hosted.ExitCode);
        // The host has ended and its lines are all recorded, so a wait of 0 seconds is enough:
        // WaitFor looks through them once before it checks the time.
        var back = host.WaitFor("Back at the start popup", 0);
        Assert.NotNull(host.WaitFor("Connection lost", 0));
        Assert.NotNull(back);
        Assert.True(back.Value - killedAt < TimeSpan.FromSeconds(15), $"the host was back after {(back.Value - killedAt).TotalSeconds:0.0} s");
        Assert.False(GameProcess.HasStackTrace(hosted.All), hosted.All);
    }

    [Fact]
    public void Through_the_introducer_a_guest_joins_the_one_of_two_hosts_whose_code_it_gives()
    {
        // With hosting false the arguments go to the game as they stand, without the headless,
        // autoplay and host options that HostProcess otherwise puts in front.
        using var introducer = new HostProcess(["--introducer", "0"], hosting: false);
        var port = introducer.WaitForMatch(@"listening on UDP port (\d+)");
        using var first = new HostProcess(["--matches", "1", "--via", $"127.0.0.1:{port}"]);
        using var second = new HostProcess(["--matches", "1", "--seed", "77", "--via", $"127.0.0.1:{port}", "--json"]);
        // The code itself is not used. Waiting for it makes sure that the first host has its code
        // before the guest joins, so there really are two games to choose from.
        _ = first.WaitForMatch(@"Game code: (\w+)");
        var code = second.WaitForMatch(@"Game code: (\w+)");

        var guest = GameProcess.Run(["--headless", "--autoplay", "--join", code, "--via", $"127.0.0.1:{port}", "--json"], timeoutSeconds: 120);
        var hosted = second.Finish(60);

        Assert.True(guest.ExitCode == 0, guest.All);
        // Both hosts sit on the same address, so the port is what shows that the code led to the
        // second one.
        Assert.Contains($"Joined the host at 127.0.0.1:{second.Port}", guest.Error, StringComparison.Ordinal);
        Assert.True(hosted.ExitCode == 0, hosted.All);
        Assert.Equal(Summary(hosted.Output).Matches, Summary(guest.Output).Matches);
        Assert.Single(Summary(guest.Output).Matches);

        // The other host is still waiting for its own friend; a code nobody hosts finds no one.
        Assert.DoesNotContain("A guest joined", first.Error, StringComparison.Ordinal);
        // Run while the first host still waits, so the introducer does have a game, just not under
        // this code.
        var nobody = GameProcess.Run(["--headless", "--autoplay", "--join", "ABCDEF", "--via", $"127.0.0.1:{port}"], timeoutSeconds: 60);
        Assert.NotEqual(0, nobody.ExitCode);
        Assert.Contains("No game with the code ABCDEF is waiting.", nobody.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_guest_with_other_content_is_refused_and_both_sides_name_both_versions()
    {
        using var temp = new TempFolder();
        // A full copy of the game, so that its content can be changed without touching the one the
        // host runs. The returned path is the program to start, and its folder holds the levels.
        var other = GameProcess.CopyApp(Path.Combine(temp.Path, "app"));
        var level = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(other)!, "Resources", "Levels"), "*.json").Order(StringComparer.Ordinal).First();
        // An added line break leaves the JSON valid but changes the file's bytes, which is enough
        // to make the content differ while the version stays the same.
        File.AppendAllText(level, "\n");

        using var host = new HostProcess(["--matches", "1"]);
        var guest = GameProcess.Run(["--headless", "--autoplay", "--join", $"127.0.0.1:{host.Port}"], timeoutSeconds: 60, dll: other);
        Assert.NotEqual(0, guest.ExitCode);
        // The groups are the host's version and content, then the guest's. Versions must be equal
        // and contents different, which pins the refusal on the content.
        var said = System.Text.RegularExpressions.Regex.Match(guest.Error, @"the host runs (.+) \(content (\w+)\), you run (.+) \(content (\w+)\)");
        Assert.True(said.Success, guest.All);
        Assert.Equal(said.Groups[1].Value, said.Groups[3].Value);
        Assert.NotEqual(said.Groups[2].Value, said.Groups[4].Value);
        Assert.False(GameProcess.HasStackTrace(guest.All), guest.All);
        var clock = Stopwatch.StartNew();
        // The guest can end before the host's line has arrived, so the host's output is watched
        // for up to 5 seconds. This host is not expected to finish, as its match never started;
        // disposing it kills it.
        while (!host.Error.Contains("Refused a guest", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
        }

        Assert.Contains(said.Value, host.Error, StringComparison.Ordinal);
    }
}
