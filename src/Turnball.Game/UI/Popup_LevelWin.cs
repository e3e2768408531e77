using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The win screen: take 275 coins, or the doubled 550, then the next level loads.</summary>
public sealed class Popup_LevelWin : PopupBaseWithCollectable
{
    public const int Reward = 275;

    public ButtonUI? m_ButtonNextLevel;
    public ButtonUI? m_ButtonClaimX2;

    // Both buttons report after their press animation; the first report pays, any later one is ignored.
    private bool _rewardSent;

    protected override void setRefs()
    {
        base.setRefs();
        m_ButtonNextLevel = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "Button_Next");
        m_ButtonClaimX2 = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "Button_x2Claim");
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
        base.OnEnabled();
    }

    protected override void onEndOpeningAnimation() => setInteractable(true);

    private void nextLevel() => sendReward(1);

    private void claimX2()
    {
        if (_rewardSent)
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
        payRewardThenLoad(modifier * m_RewardAmount);
    }

    private void setInteractable(bool value)
    {
        m_ButtonNextLevel?.SetInteractable(value);
        m_ButtonClaimX2?.SetInteractable(value);
    }
}
