using System.Globalization;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Replay;

namespace Turnball.Game.Autoplay;

/// <summary>
/// The game playing itself in the window (the --autoplay demo): a small "DEMO" mark shows, the buttons a
/// player would press between and during turns (PLAY TURN, FAST-FORWARD, REPLAY) are not drawn, since
/// nobody is pressing them, and goals are not shown again in slow motion, so the demo keeps moving.
/// The self-player presses PLAY TURN the way the Enter key does.
/// </summary>
public sealed class AttractMode : Component
{
    /// <summary>The mark's text.</summary>
    public const string Mark = "DEMO";

    /// <summary>The buttons kept out of sight: each gets a see-through group, so it still works but is not drawn.</summary>
    public readonly List<SceneObject> _hidden = new();

    /// <summary>The "DEMO" mark.</summary>
    public SceneObject? _mark;

    private Action<GoalGateType>? _onGoal;
    private int _goals;

    /// <summary>Goals scored since the demo began, by either side.</summary>
    public int Goals => _goals;

    protected override void OnEnabled()
    {
        _onGoal ??= OnGoal;
        GameManager.onGoal += _onGoal;
        foreach (var button in _hidden)
        {
            var group = button.GetComponent<WidgetGroup>() ?? button.AddComponent<WidgetGroup>();
            group.Alpha = 0f;
            group.BlocksPointer = false;
        }

        _mark?.SetActive(true);
        if (!MatchReplay.IsInstanceNull)
        {
            MatchReplay.Instance.ShowsGoals = false;
        }
    }

    protected override void OnDisabled()
    {
        GameManager.onGoal -= _onGoal;
        foreach (var button in _hidden)
        {
            if (button.GetComponent<WidgetGroup>() is { } group)
            {
                group.Alpha = 1f;
                group.BlocksPointer = true;
            }
        }

        _mark?.SetActive(false);
        if (!MatchReplay.IsInstanceNull)
        {
            MatchReplay.Instance.ShowsGoals = true;
        }
    }

    // The log keeps the demo's pace: how often a goal comes.
    private void OnGoal(GoalGateType side)
    {
        _goals++;
        var minutes = World.Time.RealTimeSinceStartup / 60.0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Demo: goal {_goals} ({(side == GoalGateType.Player ? "blue" : "orange")}) at {minutes:0.00} min"));
    }
}
