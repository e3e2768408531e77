namespace Turnball.Game.Core;

/// <summary>A piece that can turn into a ghost for one turn; both calls are harmless when already in that state.</summary>
public interface IGhost
{
    void SetGhost();

    void SetNoGhost();
}
