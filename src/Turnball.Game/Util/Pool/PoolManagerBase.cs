using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Util.Pool;

/// <summary>
/// Hands out inactive instances of <typeparamref name="T"/> and takes them back when they ask. The
/// last one returned is the first handed out again; when none is waiting a copy of the template is made.
/// </summary>
public abstract class PoolManagerBase<T> : Singleton<PoolManagerBase<T>>
    where T : Poolable
{
    /// <summary>Copied when nothing is waiting in the pool.</summary>
    public T? m_PreafabPoolable;

    /// <summary>Kept with the scene; the pool grows on demand instead.</summary>
    public int m_Amount;

    /// <summary>Instances placed in the scene that belong to the pool from the start.</summary>
    public T[] m_RawPoolables = Array.Empty<T>();

    private readonly Stack<T> m_Poolables = new();
    private Action<Poolable>? _takeBackHandler;

    /// <summary>How many instances wait to be handed out.</summary>
    public int WaitingCount => m_Poolables.Count;

    private Action<Poolable> TakeBackHandler => _takeBackHandler ??= resetPoolable;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        resetPool();
        for (var i = 0; i < m_RawPoolables.Length; i++)
        {
            if (m_RawPoolables[i] != null)
            {
                m_RawPoolables[i].onTakenBack += TakeBackHandler;
            }
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        for (var i = 0; i < m_RawPoolables.Length; i++)
        {
            if (m_RawPoolables[i] != null)
            {
                m_RawPoolables[i].onTakenBack -= TakeBackHandler;
            }
        }
    }

    /// <summary>An inactive instance under the pool; the caller places and activates it. Null when there is no template.</summary>
    public T? GetPoolable()
    {
        while (m_Poolables.Count > 0)
        {
            var waiting = m_Poolables.Pop();

            // Something may have destroyed an instance while it waited; never hand out a dead one.
            if (waiting == null)
            {
                continue;
            }

            waiting.SceneObject.SetActive(false);
            waiting.Transform.SetParent(Transform, true);
            return waiting;
        }

        if (m_PreafabPoolable == null)
        {
            Log.Error($"[Pool] {GetType().Name} has no template to copy; nothing is handed out.");
            return null;
        }

        var copy = SceneObject.Instantiate(m_PreafabPoolable, Transform);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SceneObject.SetActive(false);
        copy.onTakenBack += TakeBackHandler;
        return copy;
    }

    /// <summary>Empties the pool and takes back every instance placed in the scene.</summary>
    protected virtual void resetPool()
    {
        m_Poolables.Clear();
        for (var i = 0; i < m_RawPoolables.Length; i++)
        {
            if (m_RawPoolables[i] != null)
            {
                resetPoolable(m_RawPoolables[i]);
            }
        }
    }

    /// <summary>Parks an instance under the pool, inactive, ready to be handed out again.</summary>
    protected virtual void resetPoolable(Poolable poolable)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Object is inactive");
            return;
        }

        poolable.Transform.SetParent(Transform, true);
        poolable.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        poolable.SceneObject.SetActive(false);
        if (poolable is T instance && !m_Poolables.Contains(instance))
        {
            m_Poolables.Push(instance);
        }
    }
}
