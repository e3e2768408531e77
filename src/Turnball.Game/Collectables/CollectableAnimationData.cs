using Turnball.Engine.Assets;

namespace Turnball.Game.Collectables;

/// <summary>Configuration asset: how coins fly to the wallet and how the wallet reacts.</summary>
public sealed class CollectableAnimationData : ConfigAsset
{
    public SendingData m_SendingAnimationData = new();
    public WalletData m_WalletAnimationData = new();

    public SendingData SendingAnimationData => m_SendingAnimationData;

    public WalletData WalletAnimationData => m_WalletAnimationData;

    /// <summary>
    /// Checked once per load. Times are capped at a few seconds: a coin that takes 1e30 s to land never
    /// credits its share, and the level never moves on.
    /// </summary>
    protected override void Validate()
    {
        var check = new Core.ConfigCheck(this);
        var shipped = check.Shipped<CollectableAnimationData>();
        m_SendingAnimationData ??= shipped.m_SendingAnimationData;
        m_WalletAnimationData ??= shipped.m_WalletAnimationData;
        Core.CollectableAnimationCheck.Sending(check, "m_SendingAnimationData", m_SendingAnimationData, shipped.m_SendingAnimationData);
        Core.CollectableAnimationCheck.Wallet(check, "m_WalletAnimationData", m_WalletAnimationData, shipped.m_WalletAnimationData);
    }
}
