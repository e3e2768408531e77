using Turnball.Engine.Scene;

namespace Turnball.Game.Core;

/// <summary>
/// Root of the component singletons. It only re-exposes the creation hook so the singleton class
/// can take it over and hand subclasses <c>OnAwakeEvent</c> instead.
/// </summary>
public abstract class SingletonBase<T> : Component
{
    protected override void OnCreated()
    {
    }
}
