/*
 * Separates a copied component from its template. The caller copies the fields first and supplies
 * a map from template objects to their copies; RemapFields then passes each reference field listed
 * by FieldsOf through Remap and writes back what changed. Field lists are cached per type under a
 * lock, so reflection runs once for each type.
 */
using System.Collections;
using System.Reflection;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>
/// After a template's components are copied field by field, references that pointed inside the
/// template are pointed at the matching parts of the copy, and arrays and lists get copies of their own.
/// </summary>
internal static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static void RemapFields(Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null)
            {
                continue;
            }

            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value))
            {
                f.SetValue(target, remapped);
            }
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is EngineObject or Transform)
        {
            // An object missing from the map, such as one outside the template, stays as it is, so
            // the copy refers to the same object.
            return map.TryGetValue(value, out var m) ? m : value;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Clone copies only the top level. An int[] is finished at this point, while the
            // elements of an array of components are looked up in the map and inner arrays are
            // copied in turn.
            if (NeedsElementRemap(array.GetType().GetElementType()))
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null)
                    {
                        copy.SetValue(Remap(e, map), i);
                    }
                }
            }

            return copy;
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            var remapElements = NeedsElementRemap(type.GetGenericArguments()[0]);
            foreach (var e in list)
            {
                copy.Add(remapElements && e is not null ? Remap(e, map) : e);
            }

            return copy;
        }

        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(Dictionary<,>) || type.GetGenericTypeDefinition() == typeof(HashSet<>)))
        {
            // A fresh container with the same entries; keys and values are kept as they are.
            return Activator.CreateInstance(type, value)!;
        }

        // Other reference objects stay shared between the template and the copy.
        return value;
    }

    private static bool NeedsElementRemap(Type? elementType) =>
        elementType is not null && !elementType.IsValueType && elementType != typeof(string);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            // Climbs the base types one at a time because GetFields on a derived type leaves out
            // private fields of its bases. Stops before Component, so the fields declared there
            // are not touched.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Fields of these types keep what the field-by-field copy gave them.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        continue;
                    }

                    list.Add(f);
                }
            }

            cached = list.ToArray();
            s_fields[type] = cached;
            return cached;
        }
    }
}
