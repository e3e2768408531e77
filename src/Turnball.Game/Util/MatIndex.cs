using Turnball.Engine.Rendering;

namespace Turnball.Game.Util;

/// <summary>A material for one slot of a renderer.</summary>
public sealed class MatIndex
{
    public int index;
    public Material? material;
}
