using System.Globalization;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Online;

namespace Turnball.Game.UI;

/// <summary>"Waiting for your friend…" while the other game aims; when it falls silent, the seconds left before "Connection lost".</summary>
public sealed class OnlineWaitLabel : Component
{
    /// <summary>Seconds of silence before the countdown shows (a friend still aiming says nothing for a while).</summary>
    public const float QuietSeconds = 3f;

    public SceneObject? _band;
    public Text? _countdown;

    protected override void OnUpdate()
    {
        var lobby = OnlineLobby.IsInstanceNull ? null : OnlineLobby.Instance;
        var turns = lobby?.Turns;
        // Shown while waiting on the friend, and whenever the friend's game has fallen silent (even while aiming).
        var inMatch = turns != null && lobby!.State == LobbyState.InMatch;
        var quiet = inMatch && lobby!.Session is { } heard && heard.SecondsSinceHeard >= QuietSeconds;
        var waiting = inMatch && (turns!.IsWaitingForFriend || quiet);
        if (_band is not null && _band.ActiveSelf != waiting)
        {
            _band.SetActive(waiting);
        }

        if (!waiting || _countdown is null || lobby!.Session is not { } session)
        {
            return;
        }

        var limit = (GameConfig.Instance?.Network ?? new NetworkVariablesEditor()).silentSeconds;
        var silent = session.SecondsSinceHeard;
        var text = silent < QuietSeconds ? "" : string.Format(CultureInfo.CurrentCulture, "{0} in {1:0} s", OnlineTexts.ConnectionLost, Math.Max(0, limit - silent));
        if (_countdown.Value != text)
        {
            _countdown.Value = text;
        }
    }
}
