using System.Reflection;
using Turnball.Engine.Scene;

namespace Turnball.Game.Util.Extensions;

/// <summary>Copying a component's settings onto another of the same type.</summary>
public static class ComponentExtension
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies the fields and writable properties declared on the exact type from <paramref name="other"/>;
    /// null when the two are not of the same type. Properties whose setter throws are skipped.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(comp);
        ArgumentNullException.ThrowIfNull(other);
        var type = comp.GetType();
        if (type != other.GetType())
        {
            return null;
        }

        foreach (var p in type.GetProperties(Declared))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                p.SetValue(comp, p.GetValue(other));
            }
            catch (TargetInvocationException)
            {
                // Some setters refuse outside their own set-up; those are skipped.
            }
            catch (ArgumentException)
            {
            }
        }

        // Read-only fields too: a copy is meant to carry everything the original was set up with.
        foreach (var f in type.GetFields(Declared))
        {
            f.SetValue(comp, f.GetValue(other));
        }

        return comp as T;
    }

    /// <summary>Adds a component of <paramref name="toAdd"/>'s type to the object, set up as a copy of it.</summary>
    public static T AddComponent<T>(this SceneObject go, T toAdd)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(toAdd);
        var fresh = (T)Activator.CreateInstance(toAdd.GetType())!;
        fresh.GetCopyOf(toAdd);
        return go.AddComponent(fresh);
    }
}
