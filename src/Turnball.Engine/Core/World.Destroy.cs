/*
 * Takes objects and components out of the world. QueueDestroy marks and collects them during play,
 * and FlushDestroys, the last step of PlayFrame, destroys them; DestroyNow can also be called
 * directly, as LoadScene does. Both ways disable a component first, then let FinishComponent run
 * OnDestroyed and mark it destroyed.
 */
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Destroying: asked for during the frame, done at its end; children go with their parent.</summary>
public sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The batch being destroyed, kept apart so that hooks can add to _destroyQueue while it is
    /// walked.
    /// </summary>
    private readonly List<EngineObject> _destroyWork = new();

    /// <summary>Raised when a component is gone (physics takes its bodies out).</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>Destroys an object and its children at once (use <see cref="SceneObject.Destroy"/> in game code).</summary>
    public void DestroyNow(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        var list = new List<SceneObject>();
        CollectSubtree(so.Transform, list);

        // Children first get their disable hooks in hierarchy order, then destroy hooks.
        foreach (var o in list)
        {
            // Copied because a hook may add or remove components during the loop.
            foreach (var c in o.Components.ToArray())
            {
                DisableHook(c);
            }
        }

        foreach (var o in list)
        {
            foreach (var c in o.Components.ToArray())
            {
                FinishComponent(c);
            }
        }

        if (so.Transform.Parent is null)
        {
            _roots.Remove(so);
        }
        else
        {
            so.Transform.DetachForDestroy();
        }

        foreach (var o in list)
        {
            // Marked only after all hooks, which therefore still see the object as not destroyed.
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
            NotifyActivation(o);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        // Keeps the object from being queued twice, and stops CreateAndEnable from enabling a
        // component that is waiting.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    private void FlushDestroys()
    {
        // Repeats until empty, so whatever OnDisabled or OnDestroyed queues goes in the same
        // frame.
        while (_destroyQueue.Count > 0)
        {
            _destroyWork.Clear();
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyWork)
            {
                switch (obj)
                {
                    case SceneObject so:
                        DestroyNow(so);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        DisableHook(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponentRaw(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that was never activated had no OnCreated, so it gets no OnDestroyed either.
        if (c.Created)
        {
            Invoke(c, static x => x.OnDestroyed());
        }

        // DisableHook stopped the routines already; this also ends those started by OnDisabled or
        // OnDestroyed.
        Routines.StopAll(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        ComponentDestroyed?.Invoke(c);
    }
}
