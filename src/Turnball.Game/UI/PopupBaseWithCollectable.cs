using Turnball.Engine.Logging;
using Turnball.Engine.UI;
using Turnball.Game.Collectables;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>A popup that pays a reward: shows the amount and knows the wallet the coins fly to.</summary>
public class PopupBaseWithCollectable : PopupBase
{
    public eCollectable m_CollectableType = eCollectable.Coin;
    public Text? m_CollectableAmountDisplay;
    public WidgetRect? m_StartSendingPoint;
    public int m_RewardAmount = 250;

    private CollectableWallet? m_Wallet;

    protected CollectableWallet? Wallet
    {
        get
        {
            if (m_Wallet == null)
            {
                m_Wallet = CollectableManager.Instance.GetWallet(m_CollectableType);
            }

            return m_Wallet;
        }
    }

    protected override void setRefs()
    {
        base.setRefs();
        m_CollectableAmountDisplay = FindingChildExtension.FindDeepChild<Text>(SceneObject, "Text_Value");
        m_StartSendingPoint = FindingChildExtension.FindDeepChild<WidgetRect>(SceneObject, "CoinIcon");
    }

    protected override void OnEnabled()
    {
        setRewardLabel("+ {0}", m_RewardAmount);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> and, once the coins have landed, loads the level the result leads
    /// to; not if a level load began meanwhile (the player left the match while the coins flew).
    /// </summary>
    protected void payRewardThenLoad(int amount)
    {
        var game = m_GameManager;
        var loadsAtGrant = game.LevelLoads;
        payReward(amount, () =>
        {
            if (game.LevelLoads == loadsAtGrant)
            {
                game.LoadLevel();
            }
        });
    }

    /// <summary>
    /// Pays <paramref name="amount"/> with the coins flying from the popup's coin icon to the wallet, then
    /// <paramref name="onEnd"/>. A popup or scene missing a piece of that still pays (at once) and goes on:
    /// the reward is the player's either way.
    /// </summary>
    protected void payReward(int amount, Action onEnd)
    {
        var wallet = Wallet;
        if (wallet is null)
        {
            // The wallet lookup has logged why; the balance is the stored one all the same.
            var storage = StorageManager.Instance;
            storage.SetCollectable(m_CollectableType, Util.Saturating.Add(storage.GetCollectable(m_CollectableType), amount));
            onEnd();
            return;
        }

        if (m_StartSendingPoint is null)
        {
            Log.Error($"{GetType().Name} has no coin start point (\"CoinIcon\"); its reward of {amount} is paid without the flying coins.");
            wallet.Add(amount, true);
            onEnd();
            return;
        }

        wallet.AddWithAnimation(amount, m_StartSendingPoint, onEnd);
    }

    protected void setRewardLabel(string format, int amount)
    {
        if (m_CollectableAmountDisplay is not null)
        {
            m_CollectableAmountDisplay.Value = string.Format(System.Globalization.CultureInfo.CurrentCulture, format, amount);
        }
    }
}
