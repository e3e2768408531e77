using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Match;

/// <summary>
/// A piece a player aims with the slingshot: the player's footballers, and against a friend the orange
/// pieces too. It keeps the aimed shot until the turn launches it.
/// </summary>
public interface IAimable
{
    SceneObject SceneObject { get; }

    Transform Transform { get; }

    /// <summary>The side it plays for.</summary>
    GoalGateType Side { get; }

    /// <summary>Its aim line and arrow.</summary>
    DrawPath? drawPath { get; }

    /// <summary>The shot waiting for the launch, as aimed (zero when none).</summary>
    Vector3 AimedShot { get; }

    /// <summary>Stores the aimed shot; its vertical part becomes the height of the piece's centre of mass.</summary>
    void SetForceVector(Vector3 forceVector);

    /// <summary>Raised after the piece went back to its start (a reset, a teleport): its aim is gone.</summary>
    event Action<IAimable>? onResets;
}
