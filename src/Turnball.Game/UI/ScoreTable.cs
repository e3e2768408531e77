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
            _scoreText.Value = ScoreText(playerScore, Botscore);
        }
    }

    // The texts of the scores met so far, so a goal makes no new string once its score has been seen.
    private static readonly string?[,] s_scores = new string?[ScoresKept, ScoresKept];
    private static CultureInfo? s_scoresCulture;
    private const int ScoresKept = 32;

    /// <summary>"{0} - {1}" for a score, made once per score (and culture).</summary>
    internal static string ScoreText(int player, int bot)
    {
        var culture = CultureInfo.CurrentCulture;
        if (player is < 0 or >= ScoresKept || bot is < 0 or >= ScoresKept)
        {
            return string.Format(culture, "{0} - {1}", player, bot);
        }

        if (!ReferenceEquals(culture, s_scoresCulture))
        {
            Array.Clear(s_scores);
            s_scoresCulture = culture;
        }

        return s_scores[player, bot] ??= string.Format(culture, "{0} - {1}", player, bot);
    }

    public void LevelStarted()
    {
        var target = _gamePlay.needScoreToWin;
        if (_needGoal is not null)
        {
            _needGoal.Value = GoalWords.UpTo(target);
        }

        // Every score of this match is made before its goals are.
        for (var player = 0; player <= target && player < ScoresKept; player++)
        {
            for (var bot = 0; bot <= target && bot < ScoresKept; bot++)
            {
                _ = ScoreText(player, bot);
            }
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
