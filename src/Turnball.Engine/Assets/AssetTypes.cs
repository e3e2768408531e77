using System.Reflection;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Assets;

/// <summary>
/// What a file's "$type" names: a concrete <see cref="ConfigAsset"/> class of the loaded assemblies, by short or
/// full name. The table is made once (again when more assemblies are loaded) from the assemblies that can hold one.
/// </summary>
internal static class AssetTypes
{
    private static Dictionary<string, Type?>? s_types;
    private static int s_typesAssemblyCount;

    // Classes given by name, for a build that cannot walk its assemblies.
    private static readonly List<Type> s_given = new();

    /// <summary>Forgets the table (the classes given stay).</summary>
    public static void Forget() => s_types = null;

    /// <summary>Asset classes known without a walk of the assemblies.</summary>
    public static void Add(IEnumerable<Type> types)
    {
        s_given.AddRange(types);
        s_types = null;
    }

    public static Type? Resolve(AssetFile file, Type wanted)
    {
        if (file.TypeName is null || file.Failed)
        {
            return null;
        }

        if (file.TypeName == wanted.Name || file.TypeName == wanted.FullName)
        {
            return wanted;
        }

        var types = Table();
        if (types.TryGetValue(file.TypeName, out var type))
        {
            if (type is null && !file.Reported)
            {
                file.Reported = true;
                Log.Error($"Asset file '{file.RelativePath}': type '{file.TypeName}' names more than one asset class; use its full name.");
            }

            return type;
        }

        if (!file.Reported)
        {
            file.Reported = true;
            Log.Warning($"Asset file '{file.RelativePath}': '{file.TypeName}' is not a configuration asset type; the file is ignored.");
        }

        return null;
    }

    /// <summary>Concrete asset classes of the loaded assemblies, by short and full name (null = ambiguous).</summary>
    private static Dictionary<string, Type?> Table()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (s_types is not null && s_typesAssemblyCount == assemblies.Length)
        {
            return s_types;
        }

        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var t in s_given)
        {
            Enter(map, t);
        }

        // A natively compiled build cannot list what an assembly references; the classes given are all it has.
        foreach (var assembly in System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? assemblies : [])
        {
            // An asset class derives from ConfigAsset, so only this assembly and those that reference it
            // can hold one: the framework's thousands of types are never walked.
            if (assembly.IsDynamic || !MayHoldAssets(assembly))
            {
                continue;
            }

            Type?[] exported;
            try
            {
                exported = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                exported = ex.Types;
            }

            foreach (var t in exported)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(ConfigAsset).IsAssignableFrom(t))
                {
                    continue;
                }

                Enter(map, t);
            }
        }

        s_types = map;
        s_typesAssemblyCount = assemblies.Length;
        return map;
    }

    private static void Enter(Dictionary<string, Type?> map, Type t)
    {
        map[t.FullName ?? t.Name] = t;

        // A short name shared by two classes is ambiguous; the full names still work.
        map[t.Name] = map.TryGetValue(t.Name, out var other) && other != t ? null : t;
    }

    private static bool MayHoldAssets(Assembly assembly)
    {
        var engine = typeof(ConfigAsset).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        var name = engine.GetName().Name;

        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
