namespace Turnball.Game.Collectables;

/// <summary>The random wait before a coin heads for the wallet, so the coins arrive one by one.</summary>
public sealed class RandomRangeDelay
{
    public float Min { get; set; }

    public float Max { get; set; } = 0.5f;
}
