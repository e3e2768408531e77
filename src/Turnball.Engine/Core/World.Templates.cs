/*
 * Builds a copy of a template's object tree in stages, each relying on the one before. CloneTree
 * makes the objects and records every source-to-copy pair in a map shared by the later stages.
 * Instantiate then remaps component fields through that map, runs the clone hooks, and finally
 * activates the copy, unless an outer load is still open.
 */
using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Copies of a template: every object and component copied, references inside it pointed at the copy.</summary>
public sealed partial class World
{
    internal SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>();
        BeginLoad();
        SceneObject copy;
        try
        {
            copy = CloneTree(template, parent, map);
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }

            // Waits for the whole tree, since a field may point at an object cloned later than its
            // owner.
            foreach (var pair in map)
            {
                if (pair.Key is Component src && pair.Value is Component dst)
                {
                    TemplateCloner.RemapFields(dst, map);
                }
            }

            // A separate pass, so each hook sees all the copied components already remapped.
            foreach (var pair in map)
            {
                if (pair.Key is Component src && pair.Value is Component dst)
                {
                    Invoke(dst, x => x.OnClonedFrom(src));
                }
            }
        }
        finally
        {
            // Runs on a throw too, so a failed copy does not leave the load depth raised.
            _loadDepth--;
        }

        // Create and enable the copy's objects now (unless an outer load batch will).
        if (!IsLoading)
        {
            // Listed up front, parents first; each object's active state is read only when its
            // turn comes.
            var list = new List<SceneObject>();
            CollectSubtree(copy.Transform, list);
            foreach (var o in list)
            {
                if (o.ActiveInHierarchy)
                {
                    ActivateObject(o);
                }
            }
        }

        return copy;
    }

    private SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(this, source.Name, parent)
        {
            Tag = source.Tag,
        };
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no copy and no map entry.
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneRaw();
            copy.AddComponentRaw(cc);
            map[c] = cc;
        }

        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, copy.Transform, map);
        }

        return copy;
    }
}
