using Turnball.Engine.Scene;

namespace Turnball.Game.Util.Pool;

/// <summary>
/// A scene object that a pool hands out and takes back. Subclasses call <see cref="takeBack"/> when
/// they are done; the owning pool listens on <see cref="onTakenBack"/>.
/// </summary>
public abstract class Poolable : Component
{
    private Action<Poolable>? _onTakenBack;

    public event Action<Poolable>? onTakenBack
    {
        add => _onTakenBack += value;
        remove => _onTakenBack -= value;
    }

    protected override void OnCreated()
    {
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled()
    {
    }

    /// <summary>Hands this instance back to its pool.</summary>
    protected void takeBack() => _onTakenBack?.Invoke(this);

    protected override void OnClonedFrom(Component source)
    {
        base.OnClonedFrom(source);

        // A copy starts with no owner; the pool that made it subscribes itself.
        _onTakenBack = null;
    }
}
