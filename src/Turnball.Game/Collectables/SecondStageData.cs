using Turnball.Engine.Tweening;

namespace Turnball.Game.Collectables;

/// <summary>The swell after the burst; its ease also shapes the whole flight.</summary>
public sealed class SecondStageData
{
    public float Time { get; set; } = 0.2f;

    public float ScaleFactor { get; set; } = 1f;

    public Ease ScaleEase { get; set; } = Ease.InSine;
}
