namespace Turnball.Game.Core;

/// <summary>What every component singleton shares, whatever its type.</summary>
public interface ISingelton
{
    bool IsSingletonLogsEnabled { get; set; }
}
