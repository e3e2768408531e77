using System.IO.Enumeration;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Assets;

/// <summary>
/// Finds and loads configuration assets: every *.json file under <see cref="ResourceRoot"/> whose
/// "$type" names a <see cref="ConfigAsset"/> class. The folder is scanned and each file read once; a
/// file that cannot be loaded is logged with its line and field and skipped.
/// </summary>
public static class AssetDatabase
{
    private const string TypeProperty = "$type";

    /// <summary>Configuration files are small; a bigger file is not one of ours.</summary>
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object s_gate = new();
    private static readonly List<ConfigAsset> s_loaded = new();
    private static readonly Dictionary<string, ConfigAsset> s_byPath = new(StringComparer.Ordinal);
    private static string s_root = DefaultResourceRoot;
    private static List<AssetFile>? s_files;
    private static Dictionary<string, Type?>? s_types;
    private static int s_typesAssemblyCount;

    // The shipped files built into each assembly: part of the program, so never forgotten.
    private const string ShippedPrefix = "Shipped/";
    private static readonly Dictionary<Assembly, List<ShippedFile>> s_shipped = new();

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColorJsonConverter() },
    };

    private static readonly JsonDocumentOptions s_docOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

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
            foreach (var file in ScanLocked())
            {
                if (ResolveLocked(file, typeof(T)) is { } type && typeof(T).IsAssignableFrom(type) && LoadLocked(file, type) is T asset)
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

            if (!IsUnderRoot(full))
            {
                Log.Error($"Asset path '{relativePath}' lies outside the resource folder; it is not read.");
                return null;
            }

            AssetFile? file = null;
            foreach (var f in ScanLocked())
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

            var type = ResolveLocked(file, typeof(T));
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
        var data = SafeFiles.TryReadText(path, MaxFileBytes, out var problem);
        if (data is null)
        {
            Log.Warning($"Asset file '{shownAs}' is not read ({problem}); the values stay as they were.");
            return set;
        }

        var bytes = PreferenceStore.WithoutBom(data);
        var lines = JsonText.FieldLines(bytes.Span);
        try
        {
            using var doc = JsonDocument.Parse(bytes, s_docOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Asset file '{shownAs}' is not read (it holds no {{ ... }} of fields); the values stay as they were.");
                return set;
            }

            lock (s_gate)
            {
                AssetOverlay.Apply(asset, doc.RootElement, shownAs, lines, s_json, "shipped", set);
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"Asset file '{shownAs}' is not read ({Describe(ex)}); the values stay as they were.");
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
    public static System.Text.Json.Nodes.JsonNode? ToJson(object? value) => JsonSerializer.SerializeToNode(value, s_json);

    /// <summary>Forgets every loaded and registered asset and the scan, and goes back to the default root.</summary>
    public static void Clear()
    {
        lock (s_gate)
        {
            s_root = DefaultResourceRoot;
            ForgetFilesLocked();
            s_loaded.Clear();
            s_types = null;
        }
    }

    private static void ForgetFilesLocked()
    {
        s_files = null;
        s_byPath.Clear();
        s_loaded.RemoveAll(static a => a.SourcePath is not null);
    }

    private static bool IsUnderRoot(string fullPath)
    {
        var root = Path.EndsInDirectorySeparator(s_root) ? s_root : s_root + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal);
    }

    private static List<AssetFile> ScanLocked()
    {
        if (s_files is not null)
        {
            return s_files;
        }

        s_files = new List<AssetFile>();
        if (!Directory.Exists(s_root))
        {
            Log.Warning($"The resource folder {s_root} does not exist; no configuration assets are loaded from files.");
            return s_files;
        }

        // Links are not followed, so nothing outside the root is ever read.
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
        };
        var paths = new FileSystemEnumerable<string>(s_root, static (ref FileSystemEntry e) => e.ToFullPath(), options)
        {
            ShouldIncludePredicate = static (ref FileSystemEntry e) =>
                !e.IsDirectory && e.FileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase),
            ShouldRecursePredicate = static (ref FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
        };

        var sorted = new List<string>(paths);
        sorted.Sort(StringComparer.Ordinal);
        foreach (var path in sorted)
        {
            if (IsUnderRoot(path))
            {
                s_files.Add(ReadHeader(path));
            }
        }

        return s_files;
    }

    /// <summary>
    /// Reads the file once and finds its "$type". A broken file that names a type is reported here;
    /// one that names none (a level file, say) belongs to another loader, which reports it itself.
    /// </summary>
    private static AssetFile ReadHeader(string fullPath)
    {
        var file = new AssetFile(fullPath, Path.GetRelativePath(s_root, fullPath));

        // Only regular files, capped: a pipe among the resources would hang the start.
        var data = SafeFiles.TryReadRegular(fullPath, MaxFileBytes, out var problem);
        if (data is null)
        {
            Fail(file, problem, report: false);
            return file;
        }

        // Bytes that are not text would stop the JSON reader mid-file: a damaged file, like bad JSON.
        if (SafeFiles.NotUtf8(data) is { } notText)
        {
            Fail(file, notText, report: data.AsSpan().IndexOf("\"$type\""u8) >= 0);
            return file;
        }

        file.Data = data;
        try
        {
            using var doc = JsonDocument.Parse(PreferenceStore.WithoutBom(file.Data), s_docOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // Not an asset (a list or a bare value): other loaders may own such files.
                file.Data = null;
                return file;
            }

            if (doc.RootElement.TryGetProperty(TypeProperty, out var typeName))
            {
                if (typeName.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(typeName.GetString()))
                {
                    file.TypeName = typeName.GetString()!.Trim();
                }
                else
                {
                    Fail(file, $"field '{TypeProperty}': a type name must be a non-empty string");
                }
            }
            else
            {
                // No type: not ours to keep in memory.
                file.Data = null;
            }
        }
        catch (JsonException ex)
        {
            Fail(file, Describe(ex), report: data.AsSpan().IndexOf("\"$type\""u8) >= 0);
        }

        return file;
    }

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
            foreach (var f in ScanLocked())
            {
                if (string.Equals(f.FullPath, full, StringComparison.Ordinal))
                {
                    return f.Failed ? f.Problem ?? "it cannot be read" : null;
                }
            }

            return null;
        }
    }

    private static Type? ResolveLocked(AssetFile file, Type wanted)
    {
        if (file.TypeName is null || file.Failed)
        {
            return null;
        }

        if (file.TypeName == wanted.Name || file.TypeName == wanted.FullName)
        {
            return wanted;
        }

        var types = AssetTypesLocked();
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
    private static Dictionary<string, Type?> AssetTypesLocked()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (s_types is not null && s_typesAssemblyCount == assemblies.Length)
        {
            return s_types;
        }

        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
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

                map[t.FullName ?? t.Name] = t;
                // A short name shared by two classes is ambiguous; the full names still work.
                map[t.Name] = map.TryGetValue(t.Name, out var other) && other != t ? null : t;
            }
        }

        s_types = map;
        s_typesAssemblyCount = assemblies.Length;
        return map;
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
        var asset = ShippedCopyLocked(type, file.RelativePath);
        var fallback = asset is null ? "default" : "shipped";
        try
        {
            asset ??= JsonSerializer.Deserialize("{}"u8, type, s_json) as ConfigAsset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or TargetInvocationException)
        {
            Fail(file, $"a {type.Name} cannot be made ({(ex.InnerException ?? ex).Message})");
            return null;
        }

        if (asset is null)
        {
            Fail(file, $"a {type.Name} cannot be made");
            return null;
        }

        var lines = JsonText.FieldLines(data.Span);
        try
        {
            using var doc = JsonDocument.Parse(data, s_docOptions);
            AssetOverlay.Apply(asset, doc.RootElement, file.RelativePath, lines, s_json, fallback);
        }
        catch (JsonException ex)
        {
            Fail(file, Describe(ex));
            return null;
        }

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
    /// A fresh copy of the shipped file (built into the program) at <paramref name="relativePath"/>, or
    /// of the only shipped file of <paramref name="type"/>; null when the program has none. Shipped
    /// copies live in the assembly that declares the type, as resources named "Shipped/PATH".
    /// </summary>
    public static ConfigAsset? ShippedCopy(Type type, string? relativePath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return ShippedCopyLocked(type, relativePath);
        }
    }

    /// <summary>Whether the program carries a shipped copy for <paramref name="type"/> (at the path, or the only one of the type).</summary>
    public static bool HasShippedCopy(Type type, string? relativePath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return FindShippedLocked(type, relativePath) is not null;
        }
    }

    /// <summary>The path, relative to the resource root, of the only shipped file of <paramref name="type"/>.</summary>
    public static string? ShippedPathOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            return FindShippedLocked(type, null)?.RelativePath;
        }
    }

    private static ConfigAsset? ShippedCopyLocked(Type type, string? relativePath)
    {
        var shipped = FindShippedLocked(type, relativePath);
        if (shipped is null)
        {
            return null;
        }

        ConfigAsset? copy;
        try
        {
            copy = JsonSerializer.Deserialize(shipped.Data, type, s_json) as ConfigAsset;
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

    private static ShippedFile? FindShippedLocked(Type type, string? relativePath)
    {
        var files = ShippedInLocked(type.Assembly);
        var wanted = relativePath?.Replace('\\', '/');
        ShippedFile? byType = null;
        var count = 0;
        foreach (var f in files)
        {
            if (f.TypeName != type.Name && f.TypeName != type.FullName)
            {
                continue;
            }

            if (wanted is not null && string.Equals(f.RelativePath, wanted, StringComparison.Ordinal))
            {
                return f;
            }

            byType = f;
            count++;
        }

        // A file somewhere else (a test's folder, a moved file) still has its type's one shipped copy.
        return count == 1 ? byType : null;
    }

    private static List<ShippedFile> ShippedInLocked(Assembly assembly)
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
                if (!name.StartsWith(ShippedPrefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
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
                string? typeName = null;
                try
                {
                    using var doc = JsonDocument.Parse(bytes, s_docOptions);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(TypeProperty, out var t) && t.ValueKind == JsonValueKind.String)
                    {
                        typeName = t.GetString()?.Trim();
                    }
                }
                catch (JsonException)
                {
                    // Reported when someone needs it, by the copy that fails to read.
                }

                files.Add(new ShippedFile(name[ShippedPrefix.Length..].Replace('\\', '/'), typeName, bytes));
            }
        }

        s_shipped[assembly] = files;
        return files;
    }

    private sealed record ShippedFile(string RelativePath, string? TypeName, byte[] Data);

    private static void Fail(AssetFile file, string reason, bool report = true)
    {
        file.Failed = true;
        file.Data = null;
        file.Problem = reason;
        if (report)
        {
            file.Reported = true;
            Log.Error($"Asset file '{file.RelativePath}' is skipped: {reason}.");
        }
    }

    /// <summary>"line 3, field 'GamePlay.timeToGo': the value cannot be read as a Single" style text.</summary>
    private static string Describe(JsonException ex)
    {
        var where = JsonText.Where(JsonText.Line(ex), JsonText.Field(ex));
        return where.Length == 0 ? JsonText.Reason(ex) : $"{where}: {JsonText.Reason(ex)}";
    }

    private sealed class AssetFile
    {
        public AssetFile(string fullPath, string relativePath)
        {
            FullPath = fullPath;
            RelativePath = relativePath;
        }

        public string FullPath { get; }

        public string RelativePath { get; }

        /// <summary>The file's bytes until it is deserialized (read once, dropped after).</summary>
        public byte[]? Data { get; set; }

        public string? TypeName { get; set; }

        public bool Failed { get; set; }

        /// <summary>Why it failed, kept for a fallback's message.</summary>
        public string? Problem { get; set; }

        /// <summary>An unknown or ambiguous type was reported already.</summary>
        public bool Reported { get; set; }
    }
}
