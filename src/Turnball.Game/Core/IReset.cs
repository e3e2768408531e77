namespace Turnball.Game.Core;

/// <summary>Back to the start state (start pose, no velocity) for a new match or after a goal.</summary>
public interface IReset
{
    void Resets();
}
