using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;

namespace Turnball.Game.Online;

/// <summary>
/// The window's way into a match over the network: HOST listens and tells the address, JOIN looks for
/// games on the local network or connects to a typed address; once connected the host sends its level
/// and seed and both games play the match (<see cref="OnlineTurns"/>). When the connection ends, the
/// player is told why and goes back to the start popup. REMATCH on the host starts the next match.
/// </summary>
public sealed class OnlineLobby : Singleton<OnlineLobby>, IDisposable
{
    private INetLinks? _links;
    private OnlineSession? _session;
    private ILanSearch? _search;
    private OnlineTurns? _turns;
    private MatchStart? _playing;
    private bool _autoStart;
    private int _matchCount;
    private LobbyState _state;
    private string? _tellAfterLoad;
    private bool _introducerSilent;

    static OnlineLobby()
    {
        StaticState.Register(static () => onChanged = null);
    }

    /// <summary>The lobby moved on (hosting, a guest came, found games, a message): the ONLINE screen refreshes.</summary>
    public static event Action? onChanged;

    /// <summary>The program's connections; null when it has none (then ONLINE says the network is not available).</summary>
    public INetLinks? Links
    {
        get => _links;
        set => _links = value;
    }

    public LobbyState State => _state;

    /// <summary>Where a friend reaches this hosted game ("192.168.1.20:47770" per line).</summary>
    public string HostAddresses { get; private set; } = "";

    /// <summary>The hosted game's code at the introducer ("" when no introducer is set).</summary>
    public string GameCode { get; private set; } = "";

    /// <summary>
    /// The introducer's address (host:port, stored): with one set, HOST also takes a friend by a game code and JOIN
    /// also takes a typed code. Empty: the local network and typed addresses only.
    /// </summary>
    public string IntroducerAddress
    {
        get => StorageManager.IsInstanceNull ? _introducer : StorageManager.Instance.Introducer;
        set
        {
            _introducer = (value ?? "").Trim();
            if (!StorageManager.IsInstanceNull)
            {
                StorageManager.Instance.Introducer = _introducer;
            }
        }
    }

    private string _introducer = "";

    /// <summary>What the player is told (why a join failed, why the connection ended).</summary>
    public string Message { get; private set; } = "";

    public IReadOnlyList<LanGame> Found => _search?.Found ?? [];

    /// <summary>The running match's turns, while a match over the network is on.</summary>
    public OnlineTurns? Turns => _turns;

    public OnlineSession? Session => _session;

    /// <summary>The level list's side of a match over the network (what the host sends, the guest's copy of the host's level).</summary>
    private static IMatchLevels? Levels => LevelManager.IsInstanceNull ? null : LevelManager.Instance.GetComponent<IMatchLevels>();

    private static NetworkVariablesEditor Rules => GameConfig.Instance?.Network ?? new NetworkVariablesEditor();

    /// <summary>HOST: listens on the configured port (another one if that is taken) and waits for a friend.</summary>
    public void Host()
    {
        Close();
        if (_links is null)
        {
            Tell("Playing over the network is not available in this build.");
            return;
        }

        var link = _links.Host(Rules.defaultPort, out var port, out var problem) ?? _links.Host(0, out port, out problem);
        if (link is null)
        {
            Tell(problem);
            return;
        }

        var introducer = IntroducerAddress;
        var code = "";
        if (introducer.Length > 0)
        {
            if (!NetAddress.TryParse(introducer, Rules.introducerPort, out var viaHost, out var viaPort, out problem)
                || _links.Announce(link, viaHost, viaPort, out problem) is not { } announced)
            {
                link.Dispose();
                Tell($"The introducer {introducer} cannot be used: {problem}");
                return;
            }

            code = announced;
        }

        _session = new OnlineSession(link, hosting: true);
        _introducerSilent = false;
        GameCode = code;
        HostAddresses = string.Join("\n", _links.LocalAddresses().Take(code.Length > 0 ? 2 : 3).Select(a => $"{a}:{port}"));
        if (code.Length > 0)
        {
            HostAddresses += $"\nGame code: {code}";
            Log.Info($"Online: game code {code} at the introducer {introducer}.");
        }

        Log.Info($"Online: hosting on port {port}.");
        SetState(LobbyState.Hosting);
    }

    /// <summary>JOIN: starts looking for games on the local network.</summary>
    public void BeginJoin()
    {
        Close();
        _search = _links?.SearchLan(Rules.defaultPort);
        SetState(LobbyState.Choosing);
    }

    /// <summary>Connects to a typed address, or one found on the local network.</summary>
    public void Join(string address)
    {
        if (_links is null)
        {
            Tell("Playing over the network is not available in this build.");
            return;
        }

        var introducer = IntroducerAddress;
        if (introducer.Length > 0 && NetAddress.TryParse(introducer, Rules.introducerPort, out var viaHost, out var viaPort, out _))
        {
            var byCode = _links.JoinByCode(viaHost, viaPort, address, out var isCode, out var codeProblem);
            if (isCode)
            {
                JoinWith(byCode, codeProblem);
                return;
            }
        }

        if (!NetAddress.TryParse(address, Rules.defaultPort, out var host, out var port, out var problem))
        {
            Message = problem;
            onChanged?.Invoke();
            return;
        }

        _session?.Dispose();
        _session = null;
        JoinWith(_links.Join(host, port, out problem), problem);
    }

    /// <summary>The join under way (its answer comes through the session), or why it could not start.</summary>
    private void JoinWith(INetLink? link, string problem)
    {
        _session?.Dispose();
        _session = null;
        if (link is null)
        {
            Message = problem;
            onChanged?.Invoke();
            return;
        }

        _session = new OnlineSession(link, hosting: false);
        Message = "";
        SetState(LobbyState.Joining);
    }

    /// <summary>Leaves whatever is going on (the ONLINE screen closed, CANCEL, BACK).</summary>
    public void Cancel()
    {
        var inMatch = _state == LobbyState.InMatch;
        Close();
        SetState(LobbyState.Idle);
        if (inMatch)
        {
            BackToStart();
        }
    }

    /// <summary>REMATCH after a match over the network: the host starts the next one, the guest waits for it.</summary>
    public bool Rematch()
    {
        if (_state != LobbyState.InMatch || _session is not { } session)
        {
            return false;
        }

        if (session.Hosting && _playing is { } last)
        {
            StartMatch(last with { Match = ++_matchCount, Seed = NewSeed() });
        }

        return true;
    }

    protected override void OnUpdate()
    {
        // Why a match ended is said once the start popup is back (the reload closes every popup).
        if (_tellAfterLoad is { } said && !GameManager.Instance.IsLoadingLevel
            && PopupManager.Instance.GetPopup<Popup_LevelStart>() is { IsShown: true, IsClosing: false })
        {
            _tellAfterLoad = null;
            Tell(said);
        }

        _search?.Poll();
        if (_session is not { } session)
        {
            if (_search is not null)
            {
                onChanged?.Invoke();
            }

            return;
        }

        // In a match the turns read the connection; outside one the lobby does.
        if (_turns == null || _state != LobbyState.InMatch)
        {
            session.Poll();
        }

        if (session.EndedWith is not null && !(session.PeerFinished && _turns?.Result is null && _state == LobbyState.InMatch))
        {
            var message = session.EndMessage;
            var inMatch = _state == LobbyState.InMatch;
            Close();
            if (inMatch)
            {
                SetState(LobbyState.Idle);
                _tellAfterLoad = message;
                BackToStart();
            }
            else
            {
                Tell(message);
            }

            return;
        }

        // A host announced by a code hears the introducer keep it; when it falls silent the screen says so.
        if (_state == LobbyState.Hosting && GameCode.Length > 0 && session.IntroducerSilent != _introducerSilent)
        {
            _introducerSilent = session.IntroducerSilent;
            var lines = HostAddresses.Split('\n').Where(l => !l.StartsWith(OnlineTexts.IntroducerSilentStart, StringComparison.Ordinal));
            HostAddresses = string.Join("\n", _introducerSilent ? lines.Append(OnlineTexts.IntroducerSilent(IntroducerAddress)) : lines);
            Log.Warning($"Online: the introducer {IntroducerAddress} {(_introducerSilent ? "does not answer" : "answers again")}.");
            onChanged?.Invoke();
        }

        switch (_state)
        {
            case LobbyState.Hosting when session.IsConnected:
                StartFirstMatch(session);
                break;
            case LobbyState.Joining or LobbyState.InMatch when !session.Hosting && session.TakeStart(out var start):
                Play(start);
                break;
        }

        if (_autoStart)
        {
            StartWhenReady();
        }
    }

    /// <summary>
    /// The host, once its friend is in: the match on the level this player is on. A built-in level goes by its
    /// place in the list both games ship, one of this player's own with its file's text.
    /// </summary>
    private void StartFirstMatch(OnlineSession session)
    {
        var send = Levels?.ToSend(CurrentLevelNumber(), Rules.maxLevelBytes) ?? new LevelToSend(CurrentLevelNumber(), "", "", "");
        if (!send.CanGo)
        {
            Log.Warning("Online: " + send.Problem);
            session.Leave(send.Problem, waitSeconds: 0.2);
            Close();
            Tell(send.Problem);
            return;
        }

        StartMatch(new MatchStart(_matchCount = 0, send.Number, NewSeed(), Match.MatchConfig.GamePlay.needScoreToWin, send.Name, send.Text));
    }

    private void StartMatch(MatchStart start)
    {
        _session!.Send(start);
        Play(start);
    }

    /// <summary>
    /// Both sides: this match's level, seed and target, then straight into play from the start popup. The host's
    /// own level is read and checked on the guest as a level file; a refused one ends the match with its first
    /// problem, said on both screens.
    /// </summary>
    private void Play(MatchStart start)
    {
        var number = start.LevelNumber;
        if (start.LevelText.Length > 0 && !_session!.Hosting)
        {
            var problem = "there is no level list to play it in";
            if (Levels?.Take(start.LevelText, Rules.maxLevelBytes, out problem) is not { } taken)
            {
                var message = OnlineTexts.LevelRefused(problem);
                Log.Error("Online: " + message);
                _session.Fail(message);
                return;
            }

            number = taken;
        }

        _search?.Dispose();
        _search = null;
        _playing = start;
        _session!.BeginMatch();
        LevelManager.StayOnLevel = number;
        LevelManager.ShownNumber = number == start.LevelNumber ? null : start.LevelNumber;
        Match.MatchConfig.GamePlay.needScoreToWin = start.GoalTarget;
        FriendMatch.Instance.PlayOnlineAs(_session.LocalSide);
        if (_turns != null)
        {
            SceneObject.Destroy(_turns.SceneObject);
        }

        _turns = OnlineTurns.AddTo(World, _session);
        _turns.Seed = start.Seed;
        SetState(LobbyState.InMatch);
        PopupManager.Instance.Close<Popup_Online>();
        _autoStart = true;
        GameManager.Instance.LoadLevel();
    }

    /// <summary>The start popup of the match's level comes up after the load: it is played at once.</summary>
    private void StartWhenReady()
    {
        var start = PopupManager.Instance.GetPopup<Popup_LevelStart>();
        if (start == null || !start.IsShown || start.IsClosing || GameManager.Instance.IsLoadingLevel || start.m_TapToStart is not { Interactable: true })
        {
            return;
        }

        if (start.m_WidgetGroup is { } group && group.Alpha < 0.99f)
        {
            return;
        }

        _autoStart = false;
        start.Play();
    }

    private void Tell(string message)
    {
        Message = message;
        SetState(LobbyState.Message);
        PopupManager.Instance.Open<Popup_Online>();
    }

    private void BackToStart()
    {
        _autoStart = false;
        LevelManager.StayOnLevel = null;
        LevelManager.ShownNumber = null;
        Levels?.Drop();
        FriendMatch.Instance.ChooseOpponent(StorageManager.Instance.Opponent, store: false);
        GameManager.Instance.LoadLevel();
    }

    private void Close()
    {
        _search?.Dispose();
        _search = null;
        if (_session is not null)
        {
            if (_session.EndedWith is null)
            {
                _session.Leave(OnlineTexts.FriendLeft, waitSeconds: 0.2);
            }

            _session.Dispose();
            _session = null;
        }

        if (_turns != null)
        {
            SceneObject.Destroy(_turns.SceneObject);
            _turns = null;
        }

        _playing = null;
        _introducerSilent = false;
        HostAddresses = "";
        GameCode = "";
    }

    private void SetState(LobbyState state)
    {
        _state = state;
        onChanged?.Invoke();
    }

    private static int CurrentLevelNumber() => GameManager.IsInstanceNull ? 1 : Math.Max(1, GameManager.Instance.CurrentLevel);

    private static int NewSeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Close();
    }

    public void Dispose() => Close();
}

/// <summary>Where the ONLINE screen is.</summary>
public enum LobbyState
{
    Idle = 0,

    /// <summary>JOIN: looking for games, an address may be typed.</summary>
    Choosing = 1,

    /// <summary>HOST: listening, the address shown.</summary>
    Hosting = 2,

    /// <summary>JOIN: connecting to the address.</summary>
    Joining = 3,

    InMatch = 4,

    /// <summary>Something to tell the player (the reason a join or the match ended).</summary>
    Message = 5,
}
