namespace Turnball.Game.Core;

/// <summary>The turn has ended: end any per-turn state or power-up effect.</summary>
public interface IStop
{
    void Stop();
}
