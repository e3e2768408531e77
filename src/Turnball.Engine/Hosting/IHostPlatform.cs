using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Engine.Hosting;

/// <summary>
/// What a <see cref="GameHost"/> runs frames on: the desktop window (drawing, sound, the player's mouse
/// and keys) or nothing at all for headless runs.
/// </summary>
public interface IHostPlatform
{
    /// <summary>The player's input, placed at the bottom of the world's input stack; null when there is none.</summary>
    IInputSource? Device { get; }

    /// <summary>Gives the world what the platform has to offer (renderer, sound, screen size).</summary>
    void Attach(World world);

    /// <summary>Takes it back again; the world may live on without the platform.</summary>
    void Detach(World world);

    /// <summary>Before the world's frame: follow the screen's size and the frame rate the game asks for.</summary>
    void BeginFrame(World world);

    /// <summary>After the world's frame; false once the player asked to close.</summary>
    bool EndFrame(World world);
}
