using System.Reflection;
using System.Text.Json;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Assets;

/// <summary>
/// The shipped configuration files built into the program: resources named "Shipped/PATH" in the assembly that
/// owns the files (added with <see cref="AddSource"/>; the content adds itself) or in the one that declares the
/// asset's type, read once per assembly; a fresh copy is made for each asking.
/// </summary>
internal static class ShippedAssets
{
    private const string Prefix = "Shipped/";
    private static readonly Dictionary<Assembly, List<ShippedFile>> s_shipped = new();
    private static readonly List<Assembly> s_sources = new();

    /// <summary>Adds an assembly whose "Shipped/" resources are shipped files; adding it again changes nothing.</summary>
    public static void AddSource(Assembly assembly)
    {
        if (!s_sources.Contains(assembly))
        {
            s_sources.Add(assembly);
        }
    }

    /// <summary>A fresh copy of every shipped file of exactly <paramref name="type"/>, in path order.</summary>
    public static List<ConfigAsset> CopiesOf(Type type)
    {
        var copies = new List<ConfigAsset>();
        foreach (var f in FilesFor(type).OrderBy(f => f.RelativePath, StringComparer.Ordinal))
        {
            if (IsOf(f, type) && Copy(f, type) is { } copy)
            {
                copies.Add(copy);
            }
        }

        return copies;
    }

    public static ConfigAsset? Copy(Type type, string? relativePath) =>
        Find(type, relativePath) is { } shipped ? Copy(shipped, type) : null;

    public static ConfigAsset? Copy(ShippedFile shipped, Type type)
    {
        ConfigAsset? copy;
        try
        {
            copy = JsonSerializer.Deserialize(shipped.Data, type, AssetJson.Serializer) as ConfigAsset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or TargetInvocationException)
        {
            // Only a broken build gets here; the tests load every shipped file.
            Log.Error($"The built-in copy of '{shipped.RelativePath}' cannot be read ({(ex.InnerException ?? ex).Message}).");
            return null;
        }

        if (copy is null)
        {
            return null;
        }

        if (string.IsNullOrEmpty(copy.Name))
        {
            copy.Name = Path.GetFileNameWithoutExtension(shipped.RelativePath);
        }

        copy.IsShippedCopy = true;
        copy.FieldLines = JsonText.FieldLines(shipped.Data);
        return copy;
    }

    public static ShippedFile? Find(Type type, string? relativePath)
    {
        var wanted = relativePath?.Replace('\\', '/');
        if (wanted is not null)
        {
            // The file at that path, when it is of the type: only its own "$type" is read.
            foreach (var f in FilesFor(type))
            {
                if (string.Equals(f.RelativePath, wanted, StringComparison.Ordinal) && IsOf(f, type))
                {
                    return f;
                }
            }
        }

        ShippedFile? byType = null;
        var count = 0;
        foreach (var f in FilesFor(type))
        {
            if (IsOf(f, type))
            {
                byType = f;
                count++;
            }
        }

        // A file somewhere else (a test's folder, a moved file) still has its type's one shipped copy.
        return count == 1 ? byType : null;
    }

    private static bool IsOf(ShippedFile f, Type type) => f.TypeName == type.Name || f.TypeName == type.FullName;

    /// <summary>The shipped files of the sources, then of the type's own assembly when it is not one of them.</summary>
    private static IEnumerable<ShippedFile> FilesFor(Type type)
    {
        foreach (var source in s_sources)
        {
            foreach (var f in In(source))
            {
                yield return f;
            }
        }

        if (!s_sources.Contains(type.Assembly))
        {
            foreach (var f in In(type.Assembly))
            {
                yield return f;
            }
        }
    }

    private static List<ShippedFile> In(Assembly assembly)
    {
        if (s_shipped.TryGetValue(assembly, out var known))
        {
            return known;
        }

        var files = new List<ShippedFile>();
        if (!assembly.IsDynamic)
        {
            foreach (var name in assembly.GetManifestResourceNames())
            {
                if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                using var stream = assembly.GetManifestResourceStream(name);
                if (stream is null)
                {
                    continue;
                }

                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                var bytes = PreferenceStore.WithoutBom(buffer.ToArray()).ToArray();
                files.Add(new ShippedFile(name[Prefix.Length..].Replace('\\', '/'), bytes));
            }
        }

        s_shipped[assembly] = files;
        return files;
    }

    /// <summary>A shipped file; the "$type" it names is read when first asked for.</summary>
    public sealed class ShippedFile(string relativePath, byte[] data)
    {
        private string? _typeName;
        private bool _typeRead;

        public string RelativePath { get; } = relativePath;

        public byte[] Data { get; } = data;

        public string? TypeName
        {
            get
            {
                if (!_typeRead)
                {
                    _typeName = ReadTypeName(Data);
                    _typeRead = true;
                }

                return _typeName;
            }
        }

        private static string? ReadTypeName(byte[] bytes)
        {
            try
            {
                using var doc = JsonDocument.Parse(bytes, AssetJson.Document);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(AssetJson.TypeProperty, out var t) && t.ValueKind == JsonValueKind.String)
                {
                    return t.GetString()?.Trim();
                }
            }
            catch (JsonException)
            {
                // Reported when someone needs it, by the copy that fails to read.
            }

            return null;
        }
    }
}
