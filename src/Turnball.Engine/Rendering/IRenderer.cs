using Turnball.Engine.Core;

namespace Turnball.Engine.Rendering;

/// <summary>Draws a world; the desktop backend implements it, the headless host has none.</summary>
public interface IRenderer
{
    void Draw(World world);
}
