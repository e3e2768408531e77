using System.Globalization;
using Turnball.Engine.Mathx;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The end of a match between two players: who won and the score. No coins (they are earned against
/// the bots) and no progress: REMATCH plays the same level again.
/// </summary>
public sealed class Popup_FriendResult : PopupBase
{
    public const string PlayerOneWins = "PLAYER 1 WINS!";
    public const string PlayerTwoWins = "PLAYER 2 WINS!";

    /// <summary>The ribbon's "Title".</summary>
    public Text? _title;

    /// <summary>Child "FinalScore".</summary>
    public Text? _score;

    /// <summary>The ribbon ("Ribbon") and its darker base ("RibbonBase"), in the winner's colour.</summary>
    public Image? _ribbon;
    public Image? _ribbonBase;

    /// <summary>Child "ButtonRematch".</summary>
    public ButtonUI? _rematch;

    public Color _playerOneFace = Color.White;
    public Color _playerOneBase = Color.White;
    public Color _playerTwoFace = Color.White;
    public Color _playerTwoBase = Color.White;

    private bool _left;

    public static string WinnerText(GoalGateType winner) => winner == GoalGateType.Bot ? PlayerTwoWins : PlayerOneWins;

    protected override void setRefs()
    {
        base.setRefs();
        _title = FindingChildExtension.FindDeepChild<Text>(SceneObject, "Title");
        _score = FindingChildExtension.FindDeepChild<Text>(SceneObject, "FinalScore");
        _ribbon = FindingChildExtension.FindDeepChild<Image>(SceneObject, "Ribbon");
        _ribbonBase = FindingChildExtension.FindDeepChild<Image>(SceneObject, "RibbonBase");
        _rematch = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonRematch");
    }

    protected override void OnCreated()
    {
        if (_rematch is not null)
        {
            _rematch.onButtonClick += Rematch;
        }
    }

    protected override void OnEnabled()
    {
        _left = false;
        var winner = FriendMatch.IsInstanceNull ? null : FriendMatch.Instance.Winner;
        var two = winner == GoalGateType.Bot;
        if (_title is not null)
        {
            _title.Value = WinnerText(winner ?? GoalGateType.Player);
            _title.OutlineColor = two ? _playerTwoBase : _playerOneBase;
        }

        if (_ribbon is not null)
        {
            _ribbon.Color = two ? _playerTwoFace : _playerOneFace;
        }

        if (_ribbonBase is not null)
        {
            _ribbonBase.Color = two ? _playerTwoBase : _playerOneBase;
        }

        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var score = level != null ? level.GetComponent<CheckWinLoseGame>() : null;
        if (_score is not null && score != null)
        {
            _score.Value = string.Format(CultureInfo.CurrentCulture, "{0} - {1}", score.ScorePlayer, score.ScoreBot);
        }

        _rematch?.SetInteractable(false);
    }

    protected override void onEndOpeningAnimation() => _rematch?.SetInteractable(!_left);

    /// <summary>The same level again; the stored level is what it was before the match.</summary>
    private void Rematch()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        _rematch?.SetInteractable(false);

        // Over the network the host starts the next match and the guest's game follows it.
        if (!Online.OnlineLobby.IsInstanceNull && Online.OnlineLobby.Instance.Rematch())
        {
            return;
        }

        m_GameManager.LoadLevel();
    }
}
