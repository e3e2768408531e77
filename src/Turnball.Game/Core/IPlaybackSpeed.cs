namespace Turnball.Game.Core;

/// <summary>Anything that plays back at an adjustable speed (animations, effects) and can follow the private time scale.</summary>
public interface IPlaybackSpeed
{
    float Speed { get; set; }
}
