/*
 * Keeps two texts in step with the match purely through static events, subscribed while the
 * component is enabled and dropped when it is disabled. Score updates rewrite only the score text.
 * The other text is shared: a level start writes the goal target there, and the end of a friend
 * match replaces it with the winner.
 */
using System.Globalization;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The match score "{0} - {1}" (player first) and the goal target ("Up to 3 goals"); at the end of a
/// match against a friend the winner in the target's place ("PLAYER 2 WINS!").
/// </summary>
public sealed class ScoreTable : Component
{
    public Text? _scoreText;
    public Text? _needGoal;

    private Action<GoalGateType>? _onFriendMatchOver;

    private static GamePlayVariablesEditor _gamePlay => UiConfig.GamePlay;

    protected override void SetRefs()
    {
        _scoreText = FindingChildExtension.FindDeepChild<Text>(SceneObject, "Score");
        _needGoal = FindingChildExtension.FindDeepChild<Text>(SceneObject, "NeedScore");
    }

    protected override void OnEnabled()
    {
        GameManager.onUpdateScore += UpdateScore;
        GameManager.onLevelStarted += LevelStarted;
        // Created once and kept, so OnDisabled removes the very delegate that was added here.
        _onFriendMatchOver ??= FriendMatchOver;
        FriendMatch.onMatchOver += _onFriendMatchOver;
    }

    protected override void OnDisabled()
    {
        GameManager.onUpdateScore -= UpdateScore;
        GameManager.onLevelStarted -= LevelStarted;
        FriendMatch.onMatchOver -= _onFriendMatchOver;
        // Back to "0 - 0", so the old score is not still showing when the table is enabled again.
        UpdateScore(0, 0);
    }

    public void UpdateScore(int playerScore, int Botscore)
    {
        if (_scoreText is not null)
        {
            _scoreText.Value = string.Format(CultureInfo.CurrentCulture, "{0} - {1}", playerScore, Botscore);
        }
    }

    public void LevelStarted()
    {
        if (_needGoal is not null)
        {
            _needGoal.Value = GoalWords.UpTo(_gamePlay.needScoreToWin);
        }
    }

    /// <summary>
    /// The winner's text stays until LevelStarted next writes the target over it.
    /// </summary>
    private void FriendMatchOver(GoalGateType winner)
    {
        if (_needGoal is not null)
        {
            _needGoal.Value = Popup_FriendResult.WinnerText(winner);
        }
    }
}
