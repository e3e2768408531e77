using System.Numerics;
using Turnball.Engine.Tweening;

namespace Turnball.Game.Collectables;

/// <summary>The burst of a flying coin out of the popup's icon.</summary>
public sealed class FirstStageData
{
    public float Time { get; set; } = 0.15f;

    public float ScaleFactor { get; set; } = 0.8f;

    public Vector2 Offset { get; set; } = new(0f, 100f);

    public Ease ScaleEase { get; set; } = Ease.OutBack;

    public Ease MoveEase { get; set; } = Ease.OutQuad;
}
