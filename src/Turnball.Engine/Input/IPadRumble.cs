namespace Turnball.Engine.Input;

/// <summary>
/// A gamepad's rumble motors, where the device has them: the window puts one into the world's services,
/// headless runs have none. The game's haptics ask it to shake a pad for a moment.
/// </summary>
public interface IPadRumble
{
    /// <summary>Shakes pad <paramref name="pad"/>: the low (heavy) and high (light) motors from 0 to 1, for some seconds.</summary>
    void Rumble(int pad, float low, float high, float seconds);
}
