namespace Turnball.Game.Core;

/// <summary>A piece that can be stunned for one turn.</summary>
public interface IStun
{
    void SetStuned();

    /// <summary>Stunned this turn: it launches nothing and cannot be aimed.</summary>
    bool IsStuned { get; }
}
