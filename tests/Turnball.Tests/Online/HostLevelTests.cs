/*
 * Runs a real hosting process whose data folder holds a renamed copy of a shipped level, and
 * checks what a guest makes of it. The first test joins with a second real process and compares
 * the two JSON summaries. The second plays the guest in this process, with a link that rewrites
 * the level on its way in. The theory needs no host: it takes a level text through the MatchStart
 * codec and then through MatchSceneBuilder.ReadTravelling. Data folders live under one temporary
 * root that Dispose deletes.
 */
using System.Net;
using System.Text.Json;
using Turnball.Content;
using Turnball.Content.Levels;
using Turnball.Game.Online;
using Turnball.Net;

namespace Turnball.Tests.Online;

/// <summary>
/// A host whose level is one of its own (its data folder's levels folder) sends the level with the match
/// start; the guest reads it exactly as a level file and plays it, or refuses it with the first problem.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class HostLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a root of its
    /// own and no level file carries over to the next.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("turnball-hostlevel-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Read from disk at each use. The tests edit it by exact text, such as "goalWidth": 4.2 with
    /// that spacing, and Replace returns the text unchanged when nothing matches, so a reformatted
    /// level03.json would leave the edits without effect.
    /// </summary>
    private static string ShippedLevel => File.ReadAllText(Path.Combine(GameProcess.AppFolder, "Resources", "Levels", "level03.json"));

    /// <summary>
    /// Counted from the folder and not written as a constant, so adding a shipped level does not
    /// break the number of the custom one.
    /// </summary>
    private static int ShippedCount => Directory.GetFiles(Path.Combine(GameProcess.AppFolder, "Resources", "Levels"), "*.json").Length;

    /// <summary>A data folder holding one custom level, named <c>HomePitch</c>; the level number that plays it.</summary>
    private (string DataDir, int Level) HostWithOwnLevel()
    {
        var data = _root.CreateSubdirectory("host");
        var levels = data.CreateSubdirectory("levels");
        File.WriteAllText(Path.Combine(levels.FullName, "home.json"), ShippedLevel.Replace("\"Level03\"", "\"HomePitch\"", StringComparison.Ordinal));
        // Custom levels are numbered after the shipped ones: with 10 shipped files the single
        // custom level is number 11.
        return (data.FullName, ShippedCount + 1);
    }

    private static List<string> Levels(string json, out int resyncs)
    {
        // The summary is the last line of the output, so whatever was printed before it is
        // skipped. Trim comes first, as a trailing newline would make the last piece empty.
        using var doc = JsonDocument.Parse(json.Trim().Split('\n')[^1]);
        resyncs = doc.RootElement.GetProperty("resyncs").GetInt32();
        // Each match becomes one string, such as "HomePitch host 3-1", so that the lists of both
        // sides compare in order and the level can be checked by its prefix.
        return doc.RootElement.GetProperty("matches").EnumerateArray()
            .Select(m => $"{m.GetProperty("level").GetString()} {m.GetProperty("winner").GetString()} {m.GetProperty("score").GetString()}")
            .ToList();
    }

    [Fact]
    public void A_guest_with_no_levels_of_its_own_plays_the_hosts_custom_level_and_both_summaries_agree()
    {
        var (hostData, level) = HostWithOwnLevel();
        var guestData = _root.CreateSubdirectory("guest").FullName;

        // The custom level, then the first built-in one (its number past the custom one wraps round on the host).
        using var host = new HostProcess(["--matches", "2", "--seed", "12", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", hostData, "--json"]);
        // Reading host.Port blocks until the host has printed its port, so the guest cannot start
        // too early. Run returns once the guest has ended, and the host then gets 60 seconds to
        // end too.
        var guest = GameProcess.Run(["--headless", "--autoplay", "--join", $"127.0.0.1:{host.Port}", "--data-dir", guestData, "--json"], timeoutSeconds: 180);
        var hosted = host.Finish(60);

        Assert.True(hosted.ExitCode == 0, hosted.All);
        Assert.True(guest.ExitCode == 0, guest.All);
        var h = Levels(hosted.Output, out var hostResyncs);
        var g = Levels(guest.Output, out var guestResyncs);
        Assert.Equal(2, h.Count);
        Assert.StartsWith("HomePitch ", h[0], StringComparison.Ordinal);
        Assert.StartsWith("Level01 ", h[1], StringComparison.Ordinal);
        Assert.Equal(h, g);
        Assert.Equal(0, hostResyncs);
        Assert.Equal(0, guestResyncs);

        // Nothing of the host's level was written into the guest's data folder.
        Assert.False(Directory.Exists(Path.Combine(guestData, "levels")));
    }

    [Fact]
    public void A_level_changed_on_the_way_to_a_field_out_of_range_is_refused_with_the_problem_on_both_sides()
    {
        var (hostData, level) = HostWithOwnLevel();
        using var host = new HostProcess(["--matches", "2", "--seed", "12", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", hostData]);
        var inner = LiteNetLink.Join(new IPEndPoint(IPAddress.Loopback, host.Port), GameIdentity.Current(), new LinkSettings(10f), out var problem)
            ?? throw new InvalidOperationException(problem);
        using var link = new TamperingLink(inner)
        {
            ChangeIncoming = message =>
            {
                // Messages that are not a match start, or that start a match without a level text,
                // pass through untouched, so the handshake and the rest of the protocol work as
                // usual.
                if (MatchStart.Read(message) is not { LevelText.Length: > 0 } start)
                {
                    return message;
                }

                // The number stays valid JSON and is merely out of range, so the refusal has to
                // come from the check of the field and not from the parser.
                var changed = start with { LevelText = start.LevelText.Replace("\"goalWidth\": 4.2", "\"goalWidth\": 40", StringComparison.Ordinal) };
                var w = new WireWriter();
                changed.Write(w);
                return w.ToArray();
            },
        };
        using var session = new OnlineSession(link, hosting: false);
        var until = DateTime.UtcNow.AddSeconds(60);
        var played = new List<OnlineResult>();
        // The session moves on through Poll, so the loop keeps calling it until the session ends
        // or 60 seconds pass. A match that PlayMatch gives up on returns null and is not added,
        // which is why the list must be empty afterwards.
        while (session.EndedWith is null && DateTime.UtcNow < until)
        {
            session.Poll();
            if (session.TakeStart(out var start) && OnlineRun.PlayMatch(new RunRequest(new GameOptions { Headless = true, Autoplay = true }, null, null, null, null), session, start, []) is { } result)
            {
                played.Add(result);
            }

            Thread.Sleep(2);
        }

        var hosted = host.Finish(60);
        Assert.Empty(played);
        Assert.StartsWith("The host's level was refused: the host's level: line ", session.EndMessage, StringComparison.Ordinal);
        Assert.Contains("goalWidth", session.EndMessage, StringComparison.Ordinal);
        // The host has to print the same words the guest ended with, so the reason must have
        // travelled back over the link.
        Assert.Contains(session.EndMessage, hosted.Error, StringComparison.Ordinal);
        Assert.NotEqual(0, hosted.ExitCode);
    }

    [Theory]
    [InlineData("good", null)]
    [InlineData("goalWidth", "goalWidth")]
    [InlineData("name", "name")]
    [InlineData("not json", "the host's level")]
    [InlineData("too big", "bytes, more than the 1024")]
    public void A_travelling_level_passes_the_same_checks_as_a_level_file(string change, string? problem)
    {
        // "good" falls to the default and stays unedited. The cut at 40 characters leaves
        // unfinished JSON. The 1024 added spaces put the text over the limit whatever the level's
        // own size, and since JSON allows trailing spaces, size is the single thing wrong with it.
        var text = change switch
        {
            "goalWidth" => ShippedLevel.Replace("\"goalWidth\": 4.2", "\"goalWidth\": -1", StringComparison.Ordinal),
            "name" => ShippedLevel.Replace("\"Level03\"", "\"../../etc\"", StringComparison.Ordinal),
            "not json" => ShippedLevel[..40],
            "too big" => ShippedLevel + new string(' ', 1024),
            _ => ShippedLevel,
        };
        var limit = change == "too big" ? 1024 : 65536;

        // Through the codec as it travels: a text over the configured size is a bad message before any check.
        var w = new WireWriter();
        new MatchStart(0, 15, 1, 3, "HomePitch", text).Write(w);
        var read = MatchStart.Read(w.ToArray(), limit);
        if (change == "too big")
        {
            Assert.Null(read);
            // ReadTravelling is also called directly with the long text, because it has a size
            // check of its own that gives a readable problem, while the codec just returns null.
            Assert.Null(MatchSceneBuilder.ReadTravelling(text, limit, out var bigProblem));
            Assert.Contains(problem!, bigProblem, StringComparison.Ordinal);
            return;
        }

        Assert.NotNull(read);
        var level = MatchSceneBuilder.ReadTravelling(read.LevelText, limit, out var found);
        if (problem is null)
        {
            Assert.NotNull(level);
            // The message was written with the name HomePitch but the text says Level03, so this
            // shows that the level's name comes from the text.
            Assert.Equal("Level03", level.name);
            return;
        }

        Assert.Null(level);
        Assert.Contains(problem, found, StringComparison.Ordinal);
    }
}
