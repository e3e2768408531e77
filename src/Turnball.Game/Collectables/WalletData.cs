namespace Turnball.Game.Collectables;

/// <summary>The wallet's punches: the balance label on every change, the icon on a credit with animation.</summary>
public sealed class WalletData
{
    public AnimationData? AmountAnimation;
    public AnimationData? IconAnimation;
}
