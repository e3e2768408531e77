using System.Diagnostics;
using System.Text.Json;
using Turnball.Content;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Online;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Net;

namespace Turnball.Tests.Online;

/// <summary>
/// The window's way online (the ONLINE screen's lobby, in the whole game scene, at the window's 60 frames a
/// second) against a real game process on 127.0.0.1: the host's own level travels in both directions and is
/// played on both sides; a level refused on the way ends the match with its first problem on both sides.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class WindowLevelTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("turnball-windowlevel-");
    private HeadlessHost? _game;
    private OnlineLobby? _lobby;
    private OnlineSelfPlayer? _player;
    private readonly Engine.Logging.LogCapture _log = Engine.Logging.Log.Capture();

    public void Dispose()
    {
        _lobby?.Cancel();
        _game?.Dispose();
        _log.Dispose();
        DataFolder.Close();
        _root.Delete(recursive: true);
    }

    private static string ShippedLevel => File.ReadAllText(Path.Combine(GameProcess.AppFolder, "Resources", "Levels", "level03.json"));

    private static int ShippedCount => Directory.GetFiles(Path.Combine(GameProcess.AppFolder, "Resources", "Levels"), "*.json").Length;

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A data folder holding one level of the player's own, <c>HomePitch</c> (played as the number after the built-in ones).</summary>
    private string DataWithOwnLevel(string name)
    {
        var data = _root.CreateSubdirectory(name);
        var levels = data.CreateSubdirectory("levels");
        File.WriteAllText(Path.Combine(levels.FullName, "home.json"), ShippedLevel.Replace("\"Level03\"", "\"HomePitch\"", StringComparison.Ordinal));
        return data.FullName;
    }

    /// <summary>The whole game on <paramref name="dataDir"/> at its start popup on level <paramref name="stored"/>, its side self-played.</summary>
    private OnlineLobby StartGame(string dataDir, int stored, INetLinks? links = null, params string[] expectedErrors)
    {
        Assert.True(DataFolder.Use(dataDir));
        _game = new HeadlessHost();
        _game.ExpectErrors(expectedErrors);
        Prefs.UseMemory();
        Prefs.SetInt(StorageKeys.LevelSaving, stored);
        _game.World.Screen.Resize(540, 960);
        GameScene.Build(_game.World, new GameOptions { Seed = 7 });
        var start = _game.World.FindFirstComponent<Popup_LevelStart>(includeInactive: true)!;
        Assert.True(_game.RunUntil(() => start.IsShown, 300), "no start popup");
        _game.StepSeconds(0.5f);

        // Any free port, so no other game on this machine finds this one; matches to one goal.
        GameConfig.Instance!.Network.defaultPort = 0;
        GameConfig.Instance.GamePlay.needScoreToWin = 1;
        _lobby = OnlineLobby.Instance;
        _lobby.Links = links ?? new LiteNetLinks(() => new LinkSettings(10f));
        return _lobby;
    }

    /// <summary>Steps the game until <paramref name="done"/> or <paramref name="seconds"/> of real time; <paramref name="each"/> after every frame.</summary>
    private bool StepUntil(Func<bool> done, double seconds, Action? each = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // This side plays itself once the match is on (the lobby starts the match's level by itself).
            if (_lobby?.State == LobbyState.InMatch && _player == null)
            {
                _player = OnlineSelfPlayer.AddTo(_game!.World);
            }

            _game!.Step(1);
            each?.Invoke();
            if (done())
            {
                return true;
            }

            if (_lobby?.Turns is { IsWaitingForFriend: true } || _lobby?.State != LobbyState.InMatch)
            {
                Thread.Sleep(1);
            }
        }

        return false;
    }

    private bool BackAtStart() => _lobby!.State is LobbyState.Idle or LobbyState.Message && !GameManager.Instance.IsLoadingLevel
        && _game!.World.FindFirstComponent<Popup_LevelStart>(includeInactive: true) is { IsShown: true };

    private static JsonElement Summary(string output) => JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;

    private static string Played(JsonElement match) => $"{match.GetProperty("level").GetString()} {match.GetProperty("winner").GetString()} {match.GetProperty("score").GetString()}";

    private static string Played(OnlineResult r) => $"{r.Level} {r.WinnerName} {r.Score}";

    [Fact]
    public void A_window_guest_with_no_levels_of_its_own_plays_the_hosts_custom_level_and_keeps_nothing_of_it()
    {
        using var host = new HostProcess(["--matches", "1", "--seed", "12", "--level", Number(ShippedCount + 1), "--data-dir", DataWithOwnLevel("host"), "--json"]);
        var guestData = _root.CreateSubdirectory("guest").FullName;
        var lobby = StartGame(guestData, stored: 2);
        var own = LevelManager.Instance.CurrentLevel!.SceneObject.Name;
        lobby.BeginJoin();
        lobby.Join($"127.0.0.1:{host.Port}");

        OnlineResult? result = null;
        var resyncs = 0;
        Level? travelled = null;
        var seen = new HashSet<string>();
        Assert.True(StepUntil(() => result is not null, 150, () =>
        {
            result ??= lobby.Turns?.Result;
            resyncs = lobby.Session?.Resyncs ?? resyncs;
            travelled ??= LevelManager.Instance.GetComponent<OnlineLevels>()!.Travelled;
            if (lobby.Turns is { Turn: > 0 } && LevelManager.Instance.CurrentLevel is { } level)
            {
                seen.Add(level.SceneObject.Name);
            }
        }), $"the match did not finish: {lobby.State} {lobby.Message}\n{host.Error}");

        var hosted = host.Finish(60);
        Assert.True(hosted.ExitCode == 0, hosted.All);
        var matches = Summary(hosted.Output).GetProperty("matches").EnumerateArray().Select(Played).ToList();
        Assert.Equal([Played(result!)], matches);
        Assert.StartsWith("HomePitch ", matches[0], StringComparison.Ordinal);
        Assert.Equal(["HomePitch"], seen);

        // The window's frames (60 a second) and the host's (one physics step each) end every turn on the same step.
        Assert.True(resyncs == 0, string.Join("\n", _log.Messages(Engine.Logging.LogLevel.Warning)));

        // Back at the start popup on the guest's own level; the host's level has left the list, and nothing
        // of it was written.
        Assert.True(StepUntil(BackAtStart, 30), $"not back at the start popup: {lobby.State}");
        Assert.Equal(ShippedCount, LevelManager.Instance.Levels.Count);
        Assert.DoesNotContain(LevelManager.Instance.Levels, l => l.SceneObject.Name == "HomePitch");
        Assert.Equal(own, LevelManager.Instance.CurrentLevel!.SceneObject.Name);
        _game!.Step(5);
        Assert.True(travelled is { IsDestroyed: true }, "the host's level is still built");
        Assert.False(Directory.Exists(Path.Combine(guestData, "levels")));
        foreach (var file in Directory.EnumerateFiles(guestData, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)))
        {
            Assert.DoesNotContain("HomePitch", File.ReadAllText(file), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_window_host_on_its_own_level_sends_it_and_a_built_in_level_goes_by_its_shipped_place()
    {
        var lobby = StartGame(DataWithOwnLevel("host"), stored: ShippedCount + 1);
        lobby.Host();
        Assert.Equal(LobbyState.Hosting, lobby.State);
        var port = int.Parse(lobby.HostAddresses.Split('\n')[0].Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);

        // The guest has a level of its own too, which must not shift the built-in ones.
        var guestData = _root.CreateSubdirectory("guest");
        File.WriteAllText(Path.Combine(guestData.CreateSubdirectory("levels").FullName, "a.json"), ShippedLevel.Replace("\"Level03\"", "\"GuestOwn\"", StringComparison.Ordinal));
        using var guest = new HostProcess(["--headless", "--autoplay", "--join", $"127.0.0.1:{port}", "--data-dir", guestData.FullName, "--json"], hosting: false);

        var results = new List<OnlineResult>();
        OnlineResult? last = null;
        var seen = new List<string>();
        void Watch()
        {
            if (lobby.Turns?.Result is { } r && !ReferenceEquals(r, last))
            {
                results.Add(last = r);
            }

            if (lobby.Turns is { Turn: > 0 } && LevelManager.Instance.CurrentLevel is { } level && (seen.Count == 0 || seen[^1] != level.SceneObject.Name))
            {
                seen.Add(level.SceneObject.Name);
            }
        }

        Assert.True(StepUntil(() => results.Count == 1, 150, Watch), $"the first match did not finish: {lobby.State} {lobby.Message}\n{guest.Error}");

        // REMATCH on the host plays the same level again on both sides.
        Assert.True(lobby.Rematch());
        Assert.True(StepUntil(() => results.Count == 2, 150, Watch), $"the rematch did not finish: {lobby.State} {lobby.Message}\n{string.Join("\n", _log.Messages(Engine.Logging.LogLevel.Warning))}\n{guest.Error}");
        lobby.Cancel();
        var joined = guest.Finish(60);
        var matches = Summary(joined.Output).GetProperty("matches").EnumerateArray().Select(Played).ToList();
        Assert.Equal(results.Select(Played), matches);
        Assert.All(matches, m => Assert.StartsWith("HomePitch ", m, StringComparison.Ordinal));
        Assert.Equal(["HomePitch"], seen.Distinct());

        // (No resync count here: a window host plays the level its start popup showed, built long before the
        // match, and that pitch's physics history can still make a turn differ by a fraction of a millimetre.)

        // A built-in level goes by its place in the shipped list: the guest's own level after them changes nothing.
        var levels = LevelManager.Instance.GetComponent<IMatchLevels>()!;
        Assert.Equal(new LevelToSend(3, "", "", ""), levels.ToSend(3, 65536));
        Assert.Equal(ShippedCount + 1, levels.ToSend((2 * (ShippedCount + 1)) + ShippedCount + 1, 65536).Number);
        Assert.Equal("HomePitch", levels.ToSend(ShippedCount + 1, 65536).Name);
    }

    /// <summary>Links whose joins change each match start's level on the way in (to a goal 40 m wide).</summary>
    private sealed class TamperedJoins(INetLinks inner) : INetLinks
    {
        public INetLink? Host(int port, out int boundPort, out string problem) => inner.Host(port, out boundPort, out problem);

        public INetLink? Join(string host, int port, out string problem) => inner.Join(host, port, out problem) is { } link
            ? new TamperingLink(link) { ChangeIncoming = WidenGoal }
            : null;

        public ILanSearch? SearchLan(int port) => null;

        public IReadOnlyList<string> LocalAddresses() => inner.LocalAddresses();

        public string? Announce(INetLink hosted, string host, int port, out string problem) => inner.Announce(hosted, host, port, out problem);

        public INetLink? JoinByCode(string host, int port, string typed, out bool isCode, out string problem) => inner.JoinByCode(host, port, typed, out isCode, out problem);

        private static byte[] WidenGoal(byte[] message)
        {
            if (MatchStart.Read(message) is not { LevelText.Length: > 0 } start)
            {
                return message;
            }

            var w = new WireWriter();
            (start with { LevelText = start.LevelText.Replace("\"goalWidth\": 4.2", "\"goalWidth\": 40", StringComparison.Ordinal) }).Write(w);
            return w.ToArray();
        }
    }

    [Fact]
    public void A_level_refused_by_a_window_guest_ends_the_match_with_the_first_problem_on_both_sides()
    {
        using var host = new HostProcess(["--matches", "1", "--seed", "12", "--level", Number(ShippedCount + 1), "--data-dir", DataWithOwnLevel("host")]);
        var guestData = _root.CreateSubdirectory("guest").FullName;
        var lobby = StartGame(guestData, stored: 1, new TamperedJoins(new LiteNetLinks(() => new LinkSettings(10f))), "The host's level was refused");
        lobby.Join($"127.0.0.1:{host.Port}");

        Assert.True(StepUntil(() => lobby.State == LobbyState.Message, 60), $"no message: {lobby.State}\n{host.Error}");
        Assert.StartsWith("The host's level was refused: the host's level: line ", lobby.Message, StringComparison.Ordinal);
        Assert.Contains("goalWidth", lobby.Message, StringComparison.Ordinal);
        _game!.Step(2);
        Assert.Equal(lobby.Message, _game.World.FindFirstComponent<Popup_Online>(includeInactive: true)!._messageText!.Value);

        var hosted = host.Finish(60);
        Assert.Contains(lobby.Message, hosted.Error, StringComparison.Ordinal);
        Assert.NotEqual(0, hosted.ExitCode);
        Assert.Equal(ShippedCount, LevelManager.Instance.Levels.Count);
        Assert.False(Directory.Exists(Path.Combine(guestData, "levels")));
    }
}
