using Turnball.Engine.UI;
using Turnball.Game.Collectables;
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

    protected void setRewardLabel(string format, int amount)
    {
        if (m_CollectableAmountDisplay is not null)
        {
            m_CollectableAmountDisplay.Value = string.Format(System.Globalization.CultureInfo.CurrentCulture, format, amount);
        }
    }
}
