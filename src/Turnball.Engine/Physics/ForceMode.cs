namespace Turnball.Engine.Physics;

/// <summary>How <see cref="Body.AddForce"/> turns a vector into a change of velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one step: mass matters.</summary>
    Force,

    /// <summary>An acceleration over one step: mass does not matter.</summary>
    Acceleration,

    /// <summary>An instant push: mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity: mass does not matter.</summary>
    VelocityChange,
}
