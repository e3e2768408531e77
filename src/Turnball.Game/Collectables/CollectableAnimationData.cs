using Turnball.Engine.Assets;

namespace Turnball.Game.Collectables;

/// <summary>Configuration asset: how coins fly to the wallet and how the wallet reacts.</summary>
public sealed class CollectableAnimationData : ConfigAsset
{
    public SendingData m_SendingAnimationData = new();
    public WalletData m_WalletAnimationData = new();

    public SendingData SendingAnimationData => m_SendingAnimationData;

    public WalletData WalletAnimationData => m_WalletAnimationData;
}
