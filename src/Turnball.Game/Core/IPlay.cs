namespace Turnball.Game.Core;

/// <summary>The turn starts now: launch the stored shot, prepare for the turn.</summary>
public interface IPlay
{
    void Play();
}
