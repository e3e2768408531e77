using Turnball.Engine.Core;

namespace Turnball.Engine.Input;

/// <summary>
/// Something that feeds the world's input at the start of a frame: the device (mouse, touches, keys), a
/// script (tests, scenarios) or the self-playing player. Sources sit in the world's <see cref="InputStack"/>.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// True while this source drives the pointer on its own (a scenario's script): the sources under it
    /// then leave the pointer alone, so a stray real click cannot slip into the script's frames.
    /// </summary>
    bool TakesPointer => false;

    /// <summary>Writes this frame's input into <see cref="World.Input"/>, over what the sources under it wrote.</summary>
    /// <param name="pointerTaken">A source above this one drives the pointer this frame.</param>
    void Read(World world, bool pointerTaken);
}
