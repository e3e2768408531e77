using Turnball.Engine.Core;

namespace Turnball.Engine.Tweening;

/// <summary>Runs the world's tweens and delayed calls (placeholder until the tweening library lands).</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
    }
}
