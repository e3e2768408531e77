using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// With tips switched off, a power-up that waits for a tap still says in one line what to tap
/// ("Tap one of your footballers"). The line goes as soon as the power-up has acted, when the turn
/// starts or ends, and at every reset or level load.
/// </summary>
public sealed class BusterTapHint : Component
{
    /// <summary>The hint's pill, child "TapHint".</summary>
    public SceneObject? _hint;

    /// <summary>Its line, child "HintText".</summary>
    public Text? _text;

    /// <summary>What to tap, for each power-up that waits for a tap; the others act at once and need no hint.</summary>
    public Dictionary<BusterAction, string> _lines = new();

    private BusterActionManager? _watched;
    private Action? _hide;

    public bool IsShown => _hint != null && _hint.ActiveSelf;

    public string Line => _text?.Value ?? string.Empty;

    protected override void SetRefs()
    {
        _hint = SceneObject.FindDeepChild("TapHint");
        _text = SceneObject.FindDeepChild<Text>("HintText");
    }

    protected override void OnEnabled()
    {
        _hide ??= Hide;
        GameManager.onLevelBeforePlay += _hide;
        GameManager.onLevelStop += _hide;
        GameManager.onGameReset += _hide;
        LevelManager.OnLevelReady += _hide;
        FriendMatch.onStepChanged += _hide;
    }

    protected override void OnDisabled()
    {
        GameManager.onLevelBeforePlay -= _hide;
        GameManager.onLevelStop -= _hide;
        GameManager.onGameReset -= _hide;
        LevelManager.OnLevelReady -= _hide;
        FriendMatch.onStepChanged -= _hide;
        Hide();
    }

    /// <summary>Shows what to tap for <paramref name="action"/>; nothing for a power-up that needs no tap.</summary>
    public void Show(BusterAction action)
    {
        if (_hint == null || !_lines.TryGetValue(action, out var line))
        {
            return;
        }

        if (_text != null)
        {
            _text.Value = FriendBusterTexts.Line(action, line);
        }

        Watch(LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel?.GetComponent<BusterActionManager>());
        _hint.SetActive(true);
    }

    public void Hide()
    {
        Watch(null);
        _hint?.SetActive(false);
    }

    private void Watch(BusterActionManager? manager)
    {
        _hide ??= Hide;
        if (_watched != null)
        {
            _watched.OnBusterUsed -= _hide;
        }

        _watched = manager;
        if (_watched != null)
        {
            _watched.OnBusterUsed += _hide;
        }
    }
}
