using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Game.Util.Extensions;

/// <summary>Finding children and loaded objects by name, tag or layer (the reference pass uses these).</summary>
public static class FindingChildExtension
{
    /// <summary>
    /// The first descendant with the name. Direct children are compared before any grandchild at each
    /// level, so a named child wins over a same-named object deeper in an earlier branch.
    /// </summary>
    public static Transform? FindDeepChild(this Transform? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == name)
            {
                return children[i];
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            var found = FindDeepChild(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static SceneObject? FindDeepChild(this SceneObject? parent, string name) =>
        parent is null ? null : FindDeepChild(parent.Transform, name)?.SceneObject;

    /// <summary>
    /// The same search, returning the object itself (<see cref="SceneObject"/>), its transform, or its
    /// component of type T; logs an error when there is nothing to return.
    /// </summary>
    public static T? FindDeepChild<T>(this Transform? parent, string name)
        where T : class
    {
        var found = FindDeepChild(parent, name);
        T? result = null;
        if (found is not null)
        {
            if (typeof(T) == typeof(SceneObject))
            {
                result = found.SceneObject as T;
            }
            else if (typeof(T) == typeof(Transform))
            {
                result = found as T;
            }
            else
            {
                result = found.SceneObject.GetComponent<T>();
            }
        }

        if (result is null)
        {
            Log.Error($"FindDeepChild didn't find: '{name}' in '{parent?.SceneObject.Name ?? "null"}'");
        }

        return result;
    }

    public static T? FindDeepChild<T>(this SceneObject? parent, string name)
        where T : class => FindDeepChild<T>(parent?.Transform, name);

    /// <summary>The object itself or its first active descendant with the name, in hierarchy order.</summary>
    public static SceneObject FindInChildren(this SceneObject go, string name)
    {
        ArgumentNullException.ThrowIfNull(go);
        return FindActive(go, name) ?? throw new InvalidOperationException($"'{go.Name}' has no active child named '{name}'.");
    }

    private static SceneObject? FindActive(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy)
        {
            return null;
        }

        if (so.Name == name)
        {
            return so;
        }

        foreach (var child in so.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static World Running => World.Current ?? throw new InvalidOperationException("No world is running.");

    // Every loaded object, inactive ones too, first in hierarchy order: the world's own lookups.
    public static SceneObject? FindInActiveObjectByName(string name) => Running.FindByName(name);

    public static SceneObject? FindInActiveObjectByTag(string tag) => Running.FindWithTag(tag);

    public static SceneObject? FindInActiveObjectByLayer(int layer)
    {
        var all = Running.FindAllInLayer(layer);
        return all.Count > 0 ? all[0] : null;
    }

    public static SceneObject[] FindInActiveObjectsByName(string name) => Running.AllObjects().FindAll(so => so.Name == name).ToArray();

    public static SceneObject[] FindInActiveObjectsByTag(string tag) => Running.FindAllWithTag(tag).ToArray();

    public static SceneObject[] FindInActiveObjectsByLayer(int layer) => Running.FindAllInLayer(layer).ToArray();
}
