/*
 * Draws the online lobby's state as one of four panels and turns button presses into calls on that
 * lobby. The popup holds no match state of its own: a press calls Host, BeginJoin, Join or Cancel,
 * and Refresh repaints from the lobby when it raises onChanged. That subscription lasts only while
 * the popup is enabled, and enabling also repaints once to catch up with changes missed meanwhile.
 * Widgets are found by child name in setRefs, which has to run before OnCreated attaches the
 * handlers. A missing widget or an absent lobby is skipped rather than treated as an error.
 */
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Online;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The ONLINE screen of the start popup: HOST (this game's address, "Waiting for your friend…") or
/// JOIN (games found on the local network, or a typed host:port), and the message when a join or a
/// match ends. Closing it leaves whatever was under way and goes back to the start popup.
/// </summary>
public sealed class Popup_Online : PopupBase
{
    /// <summary>
    /// Sets the length of _found and also the child names looked up: 3 means "Found0" to "Found2",
    /// so raising it needs matching children in the scene.
    /// </summary>
    public const int FoundShown = 3;

    public SceneObject? _choose;
    public SceneObject? _host;
    public SceneObject? _join;
    public SceneObject? _message;
    public Text? _hostAddresses;
    public Text? _joinStatus;
    public Text? _messageText;
    public TextField? _address;

    /// <summary>The introducer's address (host:port, stored); empty: local network and addresses only.</summary>
    public TextField? _introducer;
    public ButtonUI? _hostButton;
    public ButtonUI? _joinButton;
    public ButtonUI? _connectButton;
    public ButtonUI? _cancelHost;
    public ButtonUI? _backJoin;
    public ButtonUI? _ok;
    public Button? _close;
    public ButtonUI?[] _found = new ButtonUI?[FoundShown];

    /// <summary>
    /// One delegate kept for both subscribing and unsubscribing; while it is still null, removing
    /// it from the event does nothing.
    /// </summary>
    private Action? _refresh;

    protected override void setRefs()
    {
        base.setRefs();
        _choose = SceneObject.FindDeepChild("Choose");
        _host = SceneObject.FindDeepChild("HostPanel");
        _join = SceneObject.FindDeepChild("JoinPanel");
        _message = SceneObject.FindDeepChild("MessagePanel");
        _hostAddresses = FindingChildExtension.FindDeepChild<Text>(SceneObject, "HostAddresses");
        _joinStatus = FindingChildExtension.FindDeepChild<Text>(SceneObject, "JoinStatus");
        _messageText = FindingChildExtension.FindDeepChild<Text>(SceneObject, "MessageText");
        _address = FindingChildExtension.FindDeepChild<TextField>(SceneObject, "Address");
        _introducer = FindingChildExtension.FindDeepChild<TextField>(SceneObject, "Introducer");
        _hostButton = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonHost");
        _joinButton = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonJoin");
        _connectButton = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonConnect");
        _cancelHost = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonCancelHost");
        _backJoin = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonBackJoin");
        _ok = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonOk");
        _close = FindingChildExtension.FindDeepChild<Button>(SceneObject, "ButtonClose");
        for (var i = 0; i < FoundShown; i++)
        {
            _found[i] = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "Found" + i);
        }
    }

    /// <summary>
    /// The handlers added here are not removed on disable, so attaching them at each opening
    /// instead would make one press act several times.
    /// </summary>
    protected override void OnCreated()
    {
        if (_hostButton is not null)
        {
            _hostButton.onButtonClick += () =>
            {
                // Text typed but not submitted is stored first, so the lobby already has the
                // introducer address when hosting begins.
                KeepIntroducer();
                Lobby?.Host();
            };
        }

        if (_joinButton is not null)
        {
            _joinButton.onButtonClick += () =>
            {
                KeepIntroducer();
                Lobby?.BeginJoin();
            };
        }

        if (_connectButton is not null)
        {
            _connectButton.onButtonClick += Connect;
        }

        if (_address is not null)
        {
            _address.onSubmit += Connect;
        }

        if (_introducer is not null)
        {
            _introducer.onSubmit += KeepIntroducer;
        }

        if (_cancelHost is not null)
        {
            _cancelHost.onButtonClick += Back;
        }

        if (_backJoin is not null)
        {
            _backJoin.onButtonClick += Back;
        }

        if (_ok is not null)
        {
            _ok.onButtonClick += CloseScreen;
        }

        if (_close is not null)
        {
            _close.OnClick.AddListener(CloseScreen);
        }

        for (var i = 0; i < FoundShown; i++)
        {
            // A copy per pass: the handlers would otherwise share the loop variable, and after the
            // loop each would pass 3 instead of its own row.
            var at = i;
            if (_found[i] is { } found)
            {
                found.onButtonClick += () => JoinFound(at);
            }
        }
    }

    protected override void OnEnabled()
    {
        _refresh ??= Refresh;
        OnlineLobby.onChanged += _refresh;
        if (_introducer is not null && Lobby is { } lobby)
        {
            // Filled in here and not in Refresh, so a lobby change does not overwrite what the
            // player is typing.
            _introducer.Value = lobby.IntroducerAddress;
        }

        Refresh();
    }

    protected override void OnDisabled() => OnlineLobby.onChanged -= _refresh;

    private static OnlineLobby? Lobby => OnlineLobby.IsInstanceNull ? null : OnlineLobby.Instance;

    /// <summary>
    /// Runs on enable and on each lobby change, so it sets everything from the current state and
    /// relies on nothing left by an earlier call.
    /// </summary>
    private void Refresh()
    {
        var lobby = Lobby;
        // Without a lobby the state counts as Idle: the HOST / JOIN choice shows, and the texts
        // below stay as they were.
        var state = lobby?.State ?? LobbyState.Idle;
        _choose?.SetActive(state == LobbyState.Idle);
        _host?.SetActive(state == LobbyState.Hosting);
        _join?.SetActive(state is LobbyState.Choosing or LobbyState.Joining);
        _message?.SetActive(state == LobbyState.Message);
        if (lobby is null)
        {
            return;
        }

        if (_hostAddresses is not null)
        {
            _hostAddresses.Value = lobby.HostAddresses;
        }

        if (_messageText is not null)
        {
            _messageText.Value = lobby.Message;
        }

        if (_address is not null)
        {
            _address.Hint = lobby.IntroducerAddress.Length > 0 ? "host:port or code" : "host:port";
        }

        if (_joinStatus is not null)
        {
            // The first match wins: connecting hides any message, and a message hides the line
            // about found games.
            _joinStatus.Value = state == LobbyState.Joining ? "Connecting…"
                : lobby.Message.Length > 0 ? lobby.Message
                : lobby.Found.Count == 0 ? "No games found on this network yet." : "Games on this network:";
        }

        var found = lobby.Found;
        for (var i = 0; i < FoundShown; i++)
        {
            if (_found[i] is not { } button)
            {
                continue;
            }

            // With 2 games found, rows 0 and 1 show and row 2 hides; with 5, only the first three
            // appear. While Joining, all rows hide, so a second game can't be picked from them.
            var shown = i < found.Count && state == LobbyState.Choosing;
            button.SceneObject.SetActive(shown);
            if (shown && button.SceneObject.FindDeepChild<Text>("Label") is { } label)
            {
                var game = found[i];
                // Full is tested first, so a full game of another version reads only "(full)".
                label.Value = game.Full ? $"{game.Label} (full)" : game.SameVersion ? game.Label : $"{game.Label} (other version)";
            }
        }
    }

    /// <summary>The typed introducer address is kept (an empty field: none).</summary>
    private void KeepIntroducer()
    {
        if (_introducer is not null && Lobby is { } lobby)
        {
            _introducer.Focused = false;
            lobby.IntroducerAddress = _introducer.Value;
        }
    }

    private void Connect()
    {
        if (_address is not null && Lobby is { } lobby)
        {
            lobby.Join(_address.Value);
        }
    }

    private static void JoinFound(int at)
    {
        // The list is read again at the press and may have shrunk since the row was drawn, hence
        // the bounds check. The lobby's own Label is passed, without the "(full)" or "(other
        // version)" suffix shown on the button.
        if (Lobby is { } lobby && at < lobby.Found.Count)
        {
            lobby.Join(lobby.Found[at].Label);
        }
    }

    /// <summary>CANCEL or BACK: leaves what is under way, back to HOST / JOIN.</summary>
    private static void Back() => Lobby?.Cancel();

    /// <summary>The cross or OK: leaves what is under way and shows the start popup again.</summary>
    private void CloseScreen()
    {
        Lobby?.Cancel();
        Close(false);
    }
}
