using Turnball.Engine.Tweening;

namespace Turnball.Game.Collectables;

/// <summary>The flight to the wallet's icon.</summary>
public sealed class ThirdStageData
{
    public float Time { get; set; } = 0.5f;

    public float ScaleFactor { get; set; } = 0.6f;

    public Ease Ease { get; set; } = Ease.InSine;
}
