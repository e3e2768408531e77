using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The moment of a goal over the pitch: a big "GOAL!" that pops in for the player's goals, a smaller
/// orange "Bots score!" that slides in for the bots'. It shows for a little over a second, in real
/// time, so it reads the same while the pitch waits for its reset. Against a friend either player's
/// goal gets the big one.
/// </summary>
public sealed class GoalBanner : Component
{
    /// <summary>Child "PlayerGoal": the player's banner.</summary>
    public SceneObject? _playerGoal;

    /// <summary>Child "BotGoal": the bots' banner.</summary>
    public SceneObject? _botGoal;

    /// <summary>The fading group on this object.</summary>
    public WidgetGroup? _group;

    /// <summary>How long a banner stays, fade included, in seconds.</summary>
    public float _duration = 1.4f;

    private const float FadeTime = 0.35f;

    private SceneObject? _showing;
    private GoalGateType _showingSide;
    private float _age;
    private Action<GoalGateType>? _onGoal;
    private Action? _hide;

    /// <summary>The side whose banner shows, or null.</summary>
    public GoalGateType? Showing => _showing == null ? null : _showingSide;

    protected override void SetRefs()
    {
        _playerGoal = SceneObject.FindDeepChild("PlayerGoal");
        _botGoal = SceneObject.FindDeepChild("BotGoal");
        _group = GetComponent<WidgetGroup>();
    }

    protected override void OnEnabled()
    {
        _onGoal ??= OnGoal;
        _hide ??= Hide;
        GameManager.onGoal += _onGoal;
        GameManager.onGameReset += _hide;
        LevelManager.OnLevelReady += _hide;
        Hide();
    }

    protected override void OnDisabled()
    {
        GameManager.onGoal -= _onGoal;
        GameManager.onGameReset -= _hide;
        LevelManager.OnLevelReady -= _hide;
        Hide();
    }

    private void OnGoal(GoalGateType scorer)
    {
        Hide();
        _showing = scorer == GoalGateType.Player || FriendMatch.IsOn ? _playerGoal : _botGoal;
        _showingSide = scorer;
        _age = 0f;
        _showing?.SetActive(true);
        Pose();
    }

    protected override void OnUpdate()
    {
        if (_showing == null)
        {
            return;
        }

        _age += Time.UnscaledDeltaTime;
        if (_age >= _duration)
        {
            Hide();
            return;
        }

        Pose();
    }

    /// <summary>Scale and fade for the banner's age: the player's pops past full size and settles, the bots' just grows in.</summary>
    private void Pose()
    {
        if (_showing == null)
        {
            return;
        }

        var scale = _showing == _playerGoal ? Pop(_age) : 0.8f + (0.2f * Math.Clamp(_age / 0.25f, 0f, 1f));
        _showing.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (_group != null)
        {
            _group.Alpha = Math.Clamp((_duration - _age) / FadeTime, 0f, 1f);
        }
    }

    /// <summary>0.3 to 1.15 in the first 0.18 s, back to 1 by 0.32 s.</summary>
    private static float Pop(float age)
    {
        if (age < 0.18f)
        {
            var t = age / 0.18f;
            return 0.3f + (0.85f * (1f - ((1f - t) * (1f - t))));
        }

        return age < 0.32f ? 1.15f - (0.15f * ((age - 0.18f) / 0.14f)) : 1f;
    }

    private void Hide()
    {
        _playerGoal?.SetActive(false);
        _botGoal?.SetActive(false);
        _showing = null;
    }
}
