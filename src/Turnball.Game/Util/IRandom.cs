/*
 * Lets gameplay code draw numbers without knowing the generator; in FastRandom each draw advances
 * one shared sequence, so the order of calls decides the results.
 */
using System.Numerics;

namespace Turnball.Game.Util;

/// <summary>A seedable source of gameplay randomness.</summary>
public interface IRandom
{
    int Seed { get; }

    void NewSeed();

    void NewSeed(int seed);

    float GetFloat();

    int GetInt();

    float Range(float min, float max);

    int Range(int min, int max);

    Vector2 GetInsideCircle(float radius);

    Vector3 GetInsideSphere(float radius);

    Quaternion GetRotation();

    Quaternion GetRotationOnSurface(Vector3 surface);
}
