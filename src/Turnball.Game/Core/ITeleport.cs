using Turnball.Engine.Scene;

namespace Turnball.Game.Core;

/// <summary>A piece that can be moved to a target: it resets, then takes the target's x and z, keeping its own height.</summary>
public interface ITeleport
{
    void Teleport(Transform? toPos);
}
