/*
 * Plays the online popup against an introducer and links that run inside the test and talk over
 * loopback. The constructor starts the introducer, gives the lobby its link factory and only then
 * opens the popup; each test types an address, presses buttons and watches the lobby's state and
 * the popup's texts. Nothing here advances by itself: StepUntil polls the introducer and the
 * optional second link and steps the game in turn, so network waits have to go through it. The
 * second player is a bare link with a Handler, not a second game.
 */
using System.Diagnostics;
using System.Net;
using Turnball.Engine.UI;
using Turnball.Game.Online;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Net;

namespace Turnball.Game.Tests.UI.Online;

/// <summary>
/// The ONLINE screen with an introducer's address set: HOST shows a game code that a friend joins by, and
/// JOIN takes a typed code. A real introducer and real links on 127.0.0.1; every wait is bounded.
/// </summary>
[Collection("World")]
public sealed class OnlineCodeScreenTests : IDisposable
{
    private readonly GameScreens _game = new();
    private readonly Introducer _introducer;
    private readonly OnlineLobby _lobby;
    private readonly Popup_Online _screen;
    /// <summary>
    /// One settings object serves both the lobby's links and the test's own link, so both ends run
    /// with the same limits.
    /// </summary>
    private readonly LinkSettings _settings = new(2f);

    /// <summary>
    /// Stands for the other player's end and remembers only that a connection came up; messages and
    /// closings are ignored because the tests judge those from the lobby's state.
    /// </summary>
    private sealed class Handler : INetLinkHandler
    {
        public bool Connected;

        public void OnConnected(string peer) => Connected = true;

        public void OnMessage(ReadOnlySpan<byte> message)
        {
        }

        public void OnClosed(LinkEnd end, string message)
        {
        }
    }

    public OnlineCodeScreenTests()
    {
        // Port 0 lets the system pick a free port, which is why IntroducerAt reads the real one
        // back. A failed start gives null, and the reason is thrown so that the test stops here.
        _introducer = Introducer.Start(0, out var problem) ?? throw new InvalidOperationException(problem);
        _lobby = OnlineLobby.Instance;
        // Set before the popup opens, so hosting and joining from the screen use these links and
        // the short limits.
        _lobby.Links = new LiteNetLinks(() => _settings);
        PopupManager.Instance.Open<Popup_Online>();
        _game.Host.StepSeconds(0.5f);
        _screen = _game.Find<Popup_Online>();
    }

    public void Dispose()
    {
        // The lobby is cancelled while the introducer and the game still exist; the address is
        // then cleared on the shared lobby so that it does not stay set after the test.
        _lobby.Cancel();
        _lobby.IntroducerAddress = "";
        _introducer.Dispose();
        _game.Dispose();
    }

    private string IntroducerAt => $"127.0.0.1:{_introducer.Port}";

    /// <summary>
    /// Set by the test that disposes the introducer early, so that StepUntil stops polling it.
    /// </summary>
    private bool _introducerStopped;

    /// <summary>Steps the game, the introducer and the other link until <paramref name="done"/> or <paramref name="seconds"/>.</summary>
    private bool StepUntil(Func<bool> done, LiteNetLink? other = null, Handler? handler = null, double seconds = 8)
    {
        // The limit is real time, not game time, because the links run over real sockets. The
        // condition is checked after a full round, so at least one game step happens before it can
        // succeed; false means that time ran out.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (!_introducerStopped)
            {
                _introducer.Poll();
            }

            if (other is not null)
            {
                // A caller that passes a link must pass its handler too; the null check covers
                // only the link.
                other.Poll(handler!);
            }

            _game.Host.Step(1);
            if (done())
            {
                return true;
            }

            // Gives packets a little real time to arrive between rounds instead of spinning
            // through game steps.
            Thread.Sleep(2);
        }

        return false;
    }

    /// <summary>A tap on the screen's button, and the press played out.</summary>
    private void Press(string button)
    {
        _game.Tap(_screen, button);
        _game.Host.StepSeconds(0.3f);
    }

    private void TypeIntroducer(string address)
    {
        // Only fills the field; the address reaches the lobby and the preferences when a button is
        // pressed afterwards.
        _screen._introducer!.Value = address;
    }

    [Fact]
    public void Hosting_with_an_introducer_shows_a_code_that_a_friend_joins_by()
    {
        TypeIntroducer(IntroducerAt);
        Press("ButtonHost");
        Assert.Equal(LobbyState.Hosting, _lobby.State);
        Assert.Equal(IntroducerAt, _lobby.IntroducerAddress);
        // Parsing must hand back the very same text, so the lobby shows the code already in its
        // normal form and not merely something that can be parsed.
        Assert.True(GameCode.TryParse(_lobby.GameCode, out var code) && code == _lobby.GameCode, $"not a game code: '{_lobby.GameCode}'");
        Assert.Contains($"Game code: {code}", _screen._hostAddresses!.Value, StringComparison.Ordinal);

        // A friend joins by the code (the host tells the introducer its code again every two seconds).
        using var guest = LiteNetLink.JoinByCode(new IPEndPoint(IPAddress.Loopback, _introducer.Port), code, GameIdentity.Current(), _settings, out var problem);
        Assert.True(guest is not null, problem);
        var handler = new Handler();
        // Both ends have to agree: the guest's handler has seen the connection and the hosting
        // lobby has moved on to the match.
        Assert.True(StepUntil(() => handler.Connected && _lobby.State == LobbyState.InMatch, guest, handler), $"not connected by the code; the lobby is {_lobby.State}: {_lobby.Message}");
    }

    [Fact]
    public void A_host_whose_introducer_falls_silent_is_told_so_on_its_screen()
    {
        TypeIntroducer(IntroducerAt);
        Press("ButtonHost");
        var code = _lobby.GameCode;
        var silent = OnlineTexts.IntroducerSilent(IntroducerAt);

        // While the introducer keeps the code (it answers every announcement), nothing is said past the 2 s limit.
        Assert.False(StepUntil(() => _lobby.HostAddresses.Contains(silent, StringComparison.Ordinal), seconds: 3.5), _lobby.HostAddresses);

        // The flag goes up before the introducer is disposed, so no later round polls a disposed
        // object.
        _introducerStopped = true;
        _introducer.Dispose();
        Assert.True(StepUntil(() => _screen._hostAddresses!.Value.Contains(silent, StringComparison.Ordinal)), $"not told: {_screen._hostAddresses!.Value}");
        // Silence adds a notice but takes nothing away: the code stays on the screen and the lobby
        // goes on hosting.
        Assert.Contains($"Game code: {code}", _screen._hostAddresses.Value, StringComparison.Ordinal);
        Assert.Equal(LobbyState.Hosting, _lobby.State);
    }

    [Fact]
    public void Joining_by_a_typed_code_connects_to_the_game_waiting_under_it()
    {
        using var host = LiteNetLink.Host(0, GameIdentity.Current(), _settings, out var problem);
        Assert.True(host is not null, problem);
        var code = GameCode.New();
        // The bare link announces itself under the code, taking the place of a hosting game, so
        // the screen under test is the one that joins.
        host.AnnounceTo(new IPEndPoint(IPAddress.Loopback, _introducer.Port), code);
        var handler = new Handler();

        TypeIntroducer(IntroducerAt);
        Press("ButtonJoin");
        Assert.Equal(LobbyState.Choosing, _lobby.State);
        _game.Host.Step(1);
        // Typed in lower case, so the join succeeds only if the case of a typed code does not
        // matter.
        _screen._address!.Value = code.ToLowerInvariant();
        Press("ButtonConnect");
        Assert.Equal(LobbyState.Joining, _lobby.State);
        // The pattern is false while there is no session yet, so the wait can begin before the
        // lobby has made one.
        Assert.True(StepUntil(() => handler.Connected && _lobby.Session is { IsConnected: true }, host, handler), $"not connected by the code; the lobby is {_lobby.State}: {_lobby.Message}");
    }

    [Fact]
    public void A_code_nobody_hosts_is_said_and_the_player_goes_back()
    {
        TypeIntroducer(IntroducerAt);
        Press("ButtonJoin");
        _game.Host.Step(1);
        // This test's introducer is new and has had no announcement, so a well-formed code like
        // this one finds no game.
        _screen._address!.Value = "ABCDEF";
        Press("ButtonConnect");
        Assert.True(StepUntil(() => _lobby.State == LobbyState.Message), $"the lobby is {_lobby.State}");
        Assert.Equal("No game with the code ABCDEF is waiting.", _lobby.Message);
        // The lobby has the message first; one more frame is stepped before the popup's own text
        // is read.
        _game.Host.Step(1);
        Assert.Equal("No game with the code ABCDEF is waiting.", _screen._messageText!.Value);
        Press("ButtonOk");
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(LobbyState.Idle, _lobby.State);
    }

    /// <summary>
    /// Two blanks are kept as an empty address, so they count as no introducer and the hint offers
    /// only host:port; with an address kept, the hint offers a code as well.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:1", "127.0.0.1:1")]
    [InlineData("", "")]
    [InlineData("  ", "")]
    public void The_introducer_address_is_kept_in_the_preferences(string typed, string kept)
    {
        TypeIntroducer(typed);
        Press("ButtonJoin");
        Assert.Equal(kept, Turnball.Game.Services.StorageManager.Instance.Introducer);
        Assert.Equal(kept.Length > 0 ? "host:port or code" : "host:port", _screen._address!.Hint);
    }
}
