using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The win screen: take 275 coins, or the doubled 550, then the next level loads. With the
/// configuration's doubleClaimNeedsCleanWin on, only a clean win (no goal let in) offers the doubled
/// claim; otherwise a line says how to earn it and NEXT is the only way on.
/// </summary>
public sealed class Popup_LevelWin : PopupBaseWithCollectable
{
    public const int Reward = 275;

    public ButtonUI? m_ButtonNextLevel;
    public ButtonUI? m_ButtonClaimX2;

    /// <summary>Shown in the doubled claim's place when the bots scored.</summary>
    public SceneObject? m_ClaimHint;

    private bool _cleanWin;
    private bool _doubleOffered;

    // Both buttons report after their press animation; the first report pays, any later one is ignored.
    private bool _rewardSent;

    protected override void setRefs()
    {
        base.setRefs();
        m_ButtonNextLevel = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "Button_Next");
        m_ButtonClaimX2 = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "Button_x2Claim");
        m_ClaimHint = SceneObject.FindDeepChild("ClaimHint");
    }

    /// <summary>The match just won let no goal in.</summary>
    public bool IsCleanWin => _cleanWin;

    /// <summary>CLAIM x2 is on offer in this opening.</summary>
    public bool IsDoubleClaimOffered => _doubleOffered;

    /// <summary>Goals the bots scored in the level being played (the popup opens on the winning goal, score already counted).</summary>
    private static int GoalsLetIn()
    {
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var score = level != null ? level.GetComponent<CheckWinLoseGame>() : null;
        return score != null ? score.ScoreBot : 0;
    }

    protected override void OnCreated()
    {
        if (m_ButtonNextLevel is not null)
        {
            m_ButtonNextLevel.onButtonClick += nextLevel;
        }

        if (m_ButtonClaimX2 is not null)
        {
            m_ButtonClaimX2.onButtonClick += claimX2;
        }
    }

    protected override void OnEnabled()
    {
        m_RewardAmount = Reward;
        _rewardSent = false;
        _cleanWin = GoalsLetIn() == 0;
        _doubleOffered = _cleanWin || !UiConfig.Popup.doubleClaimNeedsCleanWin;
        m_ButtonClaimX2?.SceneObject.SetActive(_doubleOffered);
        m_ClaimHint?.SetActive(!_doubleOffered);
        base.OnEnabled();
    }

    protected override void onEndOpeningAnimation() => setInteractable(true);

    private void nextLevel() => sendReward(1);

    private void claimX2()
    {
        if (_rewardSent || !_doubleOffered)
        {
            return;
        }

        setRewardLabel("+{0}", 2 * m_RewardAmount);
        sendReward(2);
    }

    private void sendReward(int modifier)
    {
        if (_rewardSent)
        {
            return;
        }

        _rewardSent = true;
        setInteractable(false);

        // The coins and the end of the reward the win left owing, as one write.
        Prefs.Together(() =>
        {
            payRewardThenLoad(modifier * m_RewardAmount);
            if (!StorageManager.IsInstanceNull)
            {
                StorageManager.Instance.RewardDue = 0;
            }
        });
    }

    private void setInteractable(bool value)
    {
        m_ButtonNextLevel?.SetInteractable(value);
        m_ButtonClaimX2?.SetInteractable(value);
    }
}
