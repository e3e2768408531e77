namespace Turnball.Game.Core;

/// <summary>A piece whose motion keeps the turn open.</summary>
public interface ICheked
{
    /// <summary>True while the piece still moves (speed at or above the turn-stop threshold).</summary>
    bool IsSleep();
}
