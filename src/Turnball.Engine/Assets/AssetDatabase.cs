using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Assets;

/// <summary>
/// Finds and loads configuration assets: every *.json file under <see cref="ResourceRoot"/> whose
/// "$type" names a <see cref="ConfigAsset"/> class. The folder is scanned and each file read once; a
/// file that cannot be loaded is logged with its line and field and skipped. The folder's files
/// (<see cref="AssetFolder"/>), the types their "$type" names (<see cref="AssetTypes"/>) and the copies built
/// into the program (<see cref="ShippedAssets"/>) each have a class of their own; this one loads, keeps and
/// hands out the assets, one caller at a time.
/// </summary>
public static class AssetDatabase
{
    private static readonly object s_gate = new();
    private static readonly List<ConfigAsset> s_loaded = new();
    private static readonly Dictionary<string, ConfigAsset> s_byPath = new(StringComparer.Ordinal);
    private static string s_root = DefaultResourceRoot;
    private static List<AssetFile>? s_files;

    static AssetDatabase()
    {
        StaticState.Register(Clear);
    }

    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder assets are loaded from. Changing it forgets what was loaded from files.</summary>
    public static string ResourceRoot
    {
        get
        {
            lock (s_gate)
            {
                return s_root;
            }
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (s_gate)
            {
                s_root = Path.GetFullPath(value);
                ForgetFilesLocked();
            }
        }
    }

    /// <summary>Every asset of type <typeparamref name="T"/> (or a subclass) under the root, in path order.</summary>
    public static IReadOnlyList<T> LoadAll<T>()
        where T : ConfigAsset
    {
        lock (s_gate)
        {
            var result = new List<T>();
            foreach (var file in Files())
            {
                if (AssetTypes.Resolve(file, typeof(T)) is { } type && typeof(T).IsAssignableFrom(type) && LoadLocked(file, type) is T asset)
                {
                    result.Add(asset);
                }
            }

            return result;
        }
    }

    /// <summary>Assets of type <typeparamref name="T"/> loaded so far or registered, in that order.</summary>
    public static IReadOnlyList<T> Loaded<T>()
        where T : ConfigAsset
    {
        lock (s_gate)
        {
            var result = new List<T>();
            foreach (var asset in s_loaded)
            {
                if (asset is T t)
                {
                    result.Add(t);
                }
            }

            return result;
        }
    }

    /// <summary>
    /// Asset classes known by name, with generated JSON code for them, for a build that cannot look types up
    /// in its assemblies or make code at run time. Call before the first load.
    /// </summary>
    public static void UseGenerated(IJsonTypeInfoResolver resolver, params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(types);
        lock (s_gate)
        {
            var chain = AssetJson.Serializer.TypeInfoResolverChain;
            chain.Insert(0, resolver);

            // Where reflection is at hand (a JIT-compiled run), classes the generated code does not know still load.
            if (JsonSerializer.IsReflectionEnabledByDefault && !chain.OfType<DefaultJsonTypeInfoResolver>().Any())
            {
                chain.Add(new DefaultJsonTypeInfoResolver());
            }

            AssetTypes.Add(types);
        }
    }

    /// <summary>
    /// The bytes of a file under the resource folder that names no asset type (a level file), as the folder's scan
    /// read them, so its own loader need not read it again: given once, and only while the file's length and last
    /// write are still those the scan saw. Null when there are none (no scan yet, a file outside the folder or of
    /// an asset, one the scan could not read, one taken already or changed since): the caller reads the file itself.
    /// </summary>
    public static byte[]? TakeScanned(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (s_gate)
        {
            if (s_files is null)
            {
                return null;
            }

            string full;
            try
            {
                full = Path.GetFullPath(path);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return null;
            }

            foreach (var f in s_files)
            {
                if (f.ForOtherLoader is { } bytes && string.Equals(f.FullPath, full, StringComparison.Ordinal))
                {
                    f.ForOtherLoader = null;
                    var now = new FileInfo(full);
                    return now.Exists && now.Length == f.Length && now.LastWriteTimeUtc == f.WrittenUtc && bytes.LongLength == f.Length ? bytes : null;
                }
            }

            return null;
        }
    }

    /// <summary>Adds an asset made in code, as if it had been loaded.</summary>
    public static void Register(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = asset.GetType().Name;
        }

        lock (s_gate)
        {
            if (!s_loaded.Contains(asset))
            {
                s_loaded.Add(asset);
            }
        }
    }

    /// <summary>
    /// The asset in one file, given relative to the root (".json" may be left out); null, with an error
    /// in the log, when it is missing, outside the root, broken or of another type.
    /// </summary>
    public static T? Load<T>(string relativePath)
        where T : ConfigAsset
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        lock (s_gate)
        {
            if (relativePath.Length == 0 || Path.IsPathRooted(relativePath))
            {
                Log.Error($"Asset path '{relativePath}' must be relative to the resource folder.");
                return null;
            }

            string full;
            try
            {
                full = Path.GetFullPath(Path.Combine(s_root, relativePath));
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Log.Error($"Asset path '{relativePath}' is not a valid path ({ex.Message}).");
                return null;
            }

            if (!Path.HasExtension(full))
            {
                full += ".json";
            }

            if (!AssetFolder.IsUnder(s_root, full))
            {
                Log.Error($"Asset path '{relativePath}' lies outside the resource folder; it is not read.");
                return null;
            }

            AssetFile? file = null;
            foreach (var f in Files())
            {
                if (string.Equals(f.FullPath, full, StringComparison.Ordinal))
                {
                    file = f;
                    break;
                }
            }

            if (file is null)
            {
                Log.Error($"Asset '{relativePath}' was not found in {s_root}.");
                return null;
            }

            if (file.Failed)
            {
                // Asked for by name, so it is an asset after all: say why it cannot be had.
                if (!file.Reported)
                {
                    file.Reported = true;
                    Log.Error($"Asset file '{file.RelativePath}' is skipped: {file.Problem}.");
                }

                return null;
            }

            var type = AssetTypes.Resolve(file, typeof(T));
            if (type is null || !typeof(T).IsAssignableFrom(type))
            {
                Log.Error($"Asset file '{file.RelativePath}' holds a '{file.TypeName ?? "(no $type)"}', not a {typeof(T).Name}.");
                return null;
            }

            return LoadLocked(file, type) as T;
        }
    }

    /// <summary>
    /// Reads a file from anywhere (a player's tuning, say) over an asset already loaded, field by field as a
    /// shipped file is read: a field that cannot be read is reported and keeps its value. Then
    /// <paramref name="check"/> runs with the asset naming that file and its lines, so what it reports points
    /// there. Returns the path of every value the file set; empty, with a warning, when the file cannot be read.
    /// </summary>
    /// <param name="shownAs">How messages name the file.</param>
    public static IReadOnlyList<string> ReadOver(ConfigAsset asset, string path, string shownAs, Action check)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(check);
        var set = new List<string>();
        var data = SafeFiles.TryReadText(path, AssetJson.MaxFileBytes, out var problem);
        if (data is null)
        {
            Log.Warning($"Asset file '{shownAs}' is not read ({problem}); the values stay as they were.");
            return set;
        }

        var bytes = PreferenceStore.WithoutBom(data);
        var lines = JsonText.FieldLines(bytes.Span);
        try
        {
            using var doc = JsonDocument.Parse(bytes, AssetJson.Document);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Asset file '{shownAs}' is not read (it holds no {{ ... }} of fields); the values stay as they were.");
                return set;
            }

            lock (s_gate)
            {
                AssetOverlay.Apply(asset, doc.RootElement, shownAs, lines, AssetJson.Serializer, "shipped", set);
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"Asset file '{shownAs}' is not read ({AssetJson.Describe(ex)}); the values stay as they were.");
            return set;
        }

        var (source, fieldLines) = (asset.SourcePath, asset.FieldLines);
        asset.SourcePath = shownAs;
        asset.FieldLines = lines;
        try
        {
            check();
        }
        finally
        {
            asset.SourcePath = source;
            asset.FieldLines = fieldLines;
        }

        return set;
    }

    /// <summary>A value as an asset file holds it (enums by name, colours as r, g, b, a), for writing one.</summary>
    public static System.Text.Json.Nodes.JsonNode? ToJson(object? value) => JsonSerializer.SerializeToNode(value, AssetJson.Serializer);

    /// <summary>Forgets every loaded and registered asset and the scan, and goes back to the default root.</summary>
    public static void Clear()
    {
        lock (s_gate)
        {
            s_root = DefaultResourceRoot;
            ForgetFilesLocked();
            s_loaded.Clear();
            AssetTypes.Forget();
        }
    }

    private static void ForgetFilesLocked()
    {
        s_files = null;
        s_byPath.Clear();
        s_loaded.RemoveAll(static a => a.SourcePath is not null);
    }

    private static List<AssetFile> Files() => s_files ??= AssetFolder.Scan(s_root);

    /// <summary>
    /// Why the file at <paramref name="relativePath"/> could not be used, if it is there and could not;
    /// null when it is missing or fine. For messages that explain a fallback.
    /// </summary>
    public static string? ProblemWith(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        lock (s_gate)
        {
            var full = Path.GetFullPath(Path.Combine(s_root, relativePath));
            foreach (var f in Files())
            {
                if (string.Equals(f.FullPath, full, StringComparison.Ordinal))
                {
                    return f.Failed ? f.Problem ?? "it cannot be read" : null;
                }
            }

            return null;
        }
    }

    private static ConfigAsset? LoadLocked(AssetFile file, Type type)
    {
        if (s_byPath.TryGetValue(file.FullPath, out var cached))
        {
            return cached;
        }

        if (file.Failed || file.Data is null)
        {
            return null;
        }

        // The file is read onto the shipped copy of itself (built into the program), or onto the code's
        // defaults when there is none: a field that cannot be read keeps that value, the rest is used.
        var data = PreferenceStore.WithoutBom(file.Data);
        var shipped = ShippedAssets.Find(type, file.RelativePath);
        var asset = shipped is null ? null : ShippedAssets.Copy(shipped, type);
        var fallback = asset is null ? "default" : "shipped";
        if (asset is not null && data.Span.SequenceEqual(shipped!.Data))
        {
            // The file as it was shipped (the usual case): its copy already holds every value, so the file is
            // not read a second time, field by field, onto it.
            return Keep(file, asset, asset.FieldLines);
        }
        try
        {
            asset ??= JsonSerializer.Deserialize("{}"u8, type, AssetJson.Serializer) as ConfigAsset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or TargetInvocationException)
        {
            file.Fail($"a {type.Name} cannot be made ({(ex.InnerException ?? ex).Message})");
            return null;
        }

        if (asset is null)
        {
            file.Fail($"a {type.Name} cannot be made");
            return null;
        }

        var lines = JsonText.FieldLines(data.Span);
        try
        {
            using var doc = JsonDocument.Parse(data, AssetJson.Document);
            AssetOverlay.Apply(asset, doc.RootElement, file.RelativePath, lines, AssetJson.Serializer, fallback);
        }
        catch (JsonException ex)
        {
            file.Fail(AssetJson.Describe(ex));
            return null;
        }

        return Keep(file, asset, lines);
    }

    private static ConfigAsset Keep(AssetFile file, ConfigAsset asset, IReadOnlyDictionary<string, int>? lines)
    {
        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = Path.GetFileNameWithoutExtension(file.FullPath);
        }

        asset.SourcePath = file.RelativePath;
        asset.IsShippedCopy = false;
        asset.FieldLines = lines;
        file.Data = null;
        s_byPath[file.FullPath] = asset;
        s_loaded.Add(asset);

        // Once per load: a repeated check would repeat its warnings at every use.
        asset.CheckOnce();
        return asset;
    }

    /// <summary>
    /// Makes the "Shipped/PATH" resources of <paramref name="assembly"/> shipped files: the copies built into the
    /// program that a missing or broken file falls back to. The project that owns the files embeds them and adds
    /// its assembly here before anything is loaded; adding it again changes nothing.
    /// </summary>
    public static void AddShippedFiles(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_gate)
        {
            ShippedAssets.AddSource(assembly);
        }
    }

    /// <summary>A fresh copy of every shipped file of exactly <paramref name="type"/>, in path order.</summary>
    public static IReadOnlyList<T> ShippedCopies<T>()
        where T : ConfigAsset
    {
        lock (s_gate)
        {
            return [.. ShippedAssets.CopiesOf(typeof(T)).OfType<T>()];
        }
    }

    /// <summary>
    /// A fresh copy of the shipped file (built into the program) at <paramref name="relativePath"/>, or
    /// of the only shipped file of <paramref name="type"/>; null when the program has none. Shipped
    /// copies are resources named "Shipped/PATH" of the assemblies given to <see cref="AddShippedFiles"/>
    /// or of the one that declares the type.
    /// </summary>
    public static ConfigAsset? ShippedCopy(Type type, string? relativePath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return ShippedAssets.Copy(type, relativePath);
        }
    }

    /// <summary>Whether the program carries a shipped copy for <paramref name="type"/> (at the path, or the only one of the type).</summary>
    public static bool HasShippedCopy(Type type, string? relativePath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return ShippedAssets.Find(type, relativePath) is not null;
        }
    }

    /// <summary>The path, relative to the resource root, of the only shipped file of <paramref name="type"/>.</summary>
    public static string? ShippedPathOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return ShippedAssets.Find(type, null)?.RelativePath;
        }
    }
}
