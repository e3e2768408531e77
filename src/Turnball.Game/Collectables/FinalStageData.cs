namespace Turnball.Game.Collectables;

/// <summary>The landing: a punch on the icon, then the coin shrinks away.</summary>
public sealed class FinalStageData
{
    public float PunchTime { get; set; } = 0.5f;

    public float PunchScaleFactor { get; set; } = 0.25f;

    public float ScaleTime { get; set; } = 0.25f;
}
