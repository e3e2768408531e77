/*
 * Turns changes of active and enabled state into component hooks. Added components and objects
 * switched on go through CreateAndEnable, which runs OnCreated once and then EnableHook; switching
 * off ends in DisableHook. The flags Created and EnabledHookActive on the component keep these
 * paths from running a hook twice. While a load is open nothing runs here; the end of the load
 * calls ActivateObject for the active objects instead.
 */
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>The component hooks as objects are added, switched on and off, and enabled or disabled.</summary>
public sealed partial class World
{
    /// <summary>Raised for an object whose active-in-hierarchy state changed (physics and drawing follow it).</summary>
    public event Action<SceneObject>? ObjectActivationChanged;

    /// <summary>Raised when an object changes layer.</summary>
    public event Action<SceneObject>? ObjectLayerChanged;

    internal void ComponentAdded(SceneObject so, Component c)
    {
        // A component skipped here gets its hooks from ActivateObject, when the load ends or the
        // object becomes active.
        if (IsLoading || !so.ActiveInHierarchy)
        {
            return;
        }

        CreateAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        // Before OnCreated has run there is nothing to switch: CreateAndEnable reads Enabled
        // itself when the object is activated.
        if (!c.Created || !c.SceneObject.ActiveInHierarchy || c.IsDestroyPending)
        {
            return;
        }

        if (c.Enabled)
        {
            EnableHook(c);
        }
        else
        {
            DisableHook(c);
        }
    }

    internal void ActivationChanged(SceneObject so, bool wasActiveInHierarchy)
    {
        var now = so.ActiveInHierarchy;
        // With the state unchanged, listeners still hear about this object outside a load, but no
        // hook runs and the children are not visited.
        if (now == wasActiveInHierarchy || IsLoading)
        {
            if (now == wasActiveInHierarchy && !IsLoading)
            {
                NotifyActivation(so);
            }

            return;
        }

        var list = RentObjects();
        CollectSubtree(so.Transform, list);
        if (now)
        {
            foreach (var o in list)
            {
                // A child switched off by itself stays off.
                if (o.ActiveInHierarchy)
                {
                    ActivateObject(o);
                }
            }
        }
        else
        {
            foreach (var o in list)
            {
                // Read again for each object, since an earlier hook may have switched this one
                // back on.
                if (!o.ActiveInHierarchy)
                {
                    DeactivateObject(o);
                }
            }
        }

        Return(list);
    }

    // Snapshots for switching objects on and off during play, reused so a switch allocates nothing; hooks may
    // switch other objects from inside one, so each nesting takes its own.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<SceneObject> RentObjects() => _objectLists.TryPop(out var l) ? l : new List<SceneObject>();

    private void Return(List<SceneObject> list)
    {
        // Cleared before it is pooled, so the next renter starts empty and the pool keeps no
        // objects alive.
        list.Clear();
        _objectLists.Push(list);
    }

    private List<Component> Snapshot(SceneObject so)
    {
        var list = _componentLists.TryPop(out var l) ? l : new List<Component>();
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            list.Add(comps[i]);
        }

        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    internal void NotifyLayerChanged(SceneObject so) => ObjectLayerChanged?.Invoke(so);

    private void ActivateObject(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        // Snapshot: a hook may add components.
        var comps = Snapshot(so);
        foreach (var c in comps)
        {
            // A hook may switch the object off midway; the components left over then wait for the
            // next activation.
            if (!so.ActiveInHierarchy)
            {
                break;
            }

            CreateAndEnable(c);
        }

        Return(comps);
        NotifyActivation(so);
    }

    private void DeactivateObject(SceneObject so)
    {
        var comps = Snapshot(so);
        foreach (var c in comps)
        {
            DisableHook(c);
        }

        Return(comps);
        NotifyActivation(so);
    }

    private void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending)
        {
            return;
        }

        if (!c.Created)
        {
            // Set before the hook, so a nested activation from inside OnCreated cannot run it
            // again. Invoke logs a throw, so a component whose OnCreated failed still counts as
            // created and goes on to be enabled.
            c.Created = true;
            Invoke(c, static x => x.OnCreated());
        }

        // Checked after OnCreated, which may itself have disabled the component or switched its
        // object off.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            EnableHook(c);
        }
    }

    private void EnableHook(Component c)
    {
        if (c.EnabledHookActive)
        {
            return;
        }

        // The flag and the lists are set before OnEnabled, so a component that disables itself in
        // that hook is taken out again by DisableHook.
        c.EnabledHookActive = true;
        var hooks = c.Hooks;
        if ((hooks & Component.HookMask.Step) != 0)
        {
            _steppers.Add(c);
        }

        if ((hooks & Component.HookMask.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & Component.HookMask.AfterUpdate) != 0)
        {
            _afterUpdaters.Add(c);
        }

        // Queued at most once: switched off and on before the next RunFirstFrames, it is still
        // pending and is not added twice. Once OnFirstFrame has run, enabling again never queues
        // it.
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _firstFrame.Add(c);
        }

        Invoke(c, static x => x.OnEnabled());
    }

    private void DisableHook(Component c)
    {
        if (!c.EnabledHookActive)
        {
            return;
        }

        // Removing from a list the component never joined does nothing, so the hook mask is not
        // needed here. An entry in _firstFrame stays; RunFirstFrames skips it if the component is
        // still inactive.
        c.EnabledHookActive = false;
        _steppers.Remove(c);
        _updaters.Remove(c);
        _afterUpdaters.Remove(c);
        Routines.StopAll(c);
        Invoke(c, static x => x.OnDisabled());
    }

    private void NotifyActivation(SceneObject so) => ObjectActivationChanged?.Invoke(so);
}
