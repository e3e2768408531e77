using System.Numerics;

namespace Turnball.Game.Collectables;

/// <summary>One punch of the wallet: amplitude added to the scale, duration, vibrations.</summary>
public sealed class AnimationData
{
    public Vector3 Scale;
    public float Time;
    public int Vibration;
}
