namespace Turnball.Game.Collectables;

/// <summary>The shape and timing of one sending of coins: launch pacing, the burst ring, the four stages.</summary>
public sealed class SendingData
{
    public float DelayBetween;
    public DelayCurve? DelayCurve;
    public float m_Radius;
    public float RadiusThickness;
    public FirstStageData m_FirstStage = new();
    public SecondStageData m_SecondStage = new();
    public RandomRangeDelay m_RandomRangeDalay = new();
    public ThirdStageData m_ThirdStage = new();
    public FinalStageData m_FinalStage = new();

    public float Radius => m_Radius;

    public FirstStageData FirstStage => m_FirstStage;

    public SecondStageData SecondStage => m_SecondStage;

    public RandomRangeDelay RandomRange => m_RandomRangeDalay;

    public ThirdStageData ThirdStage => m_ThirdStage;

    public FinalStageData FinalStage => m_FinalStage;
}
