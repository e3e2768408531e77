using System.IO.Enumeration;
using System.Text.Json;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Engine.Assets;

/// <summary>
/// The resource folder's *.json files in path order, each read once for the "$type" it names; links are not
/// followed, pipes and oversized files are not read.
/// </summary>
internal static class AssetFolder
{
    /// <summary>Whether a full path lies inside the root folder.</summary>
    public static bool IsUnder(string root, string fullPath)
    {
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>Every *.json file under the root, read for its header, in path order.</summary>
    public static List<AssetFile> Scan(string root)
    {
        var files = new List<AssetFile>();
        if (!Directory.Exists(root))
        {
            Log.Warning($"The resource folder {root} does not exist; no configuration assets are loaded from files.");
            return files;
        }

        // Links are not followed, so nothing outside the root is ever read.
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
        };
        var paths = new FileSystemEnumerable<(string Path, long Length, DateTime Written)>(root, static (ref FileSystemEntry e) => (e.ToFullPath(), e.Length, e.LastWriteTimeUtc.UtcDateTime), options)
        {
            ShouldIncludePredicate = static (ref FileSystemEntry e) =>
                !e.IsDirectory && e.FileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase),
            ShouldRecursePredicate = static (ref FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
        };

        var sorted = new List<(string Path, long Length, DateTime Written)>(paths);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach (var (path, length, written) in sorted)
        {
            if (IsUnder(root, path))
            {
                files.Add(ReadHeader(root, path, length, written));
            }
        }

        return files;
    }

    /// <summary>
    /// Reads the file once and finds its "$type". A broken file that names a type is reported here;
    /// one that names none (a level file, say) belongs to another loader, which reports it itself.
    /// </summary>
    private static AssetFile ReadHeader(string root, string fullPath, long length = -1, DateTime written = default)
    {
        var file = new AssetFile(fullPath, Path.GetRelativePath(root, fullPath), length, written);

        // Only regular files, capped: a pipe among the resources would hang the start.
        var data = SafeFiles.TryReadRegular(fullPath, AssetJson.MaxFileBytes, out var problem);
        if (data is null)
        {
            file.Fail(problem, report: false);
            return file;
        }

        // Bytes that are not text would stop the JSON reader mid-file: a damaged file, like bad JSON.
        if (SafeFiles.NotUtf8(data) is { } notText)
        {
            file.Fail(notText, report: data.AsSpan().IndexOf("\"$type\""u8) >= 0);
            return file;
        }

        file.Data = data;
        try
        {
            using var doc = JsonDocument.Parse(PreferenceStore.WithoutBom(file.Data), AssetJson.Document);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // Not an asset (a list or a bare value): other loaders may own such files.
                file.ForOtherLoader = file.Data;
                file.Data = null;
                return file;
            }

            if (doc.RootElement.TryGetProperty(AssetJson.TypeProperty, out var typeName))
            {
                if (typeName.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(typeName.GetString()))
                {
                    file.TypeName = typeName.GetString()!.Trim();
                }
                else
                {
                    file.Fail($"field '{AssetJson.TypeProperty}': a type name must be a non-empty string");
                }
            }
            else
            {
                // No type: not an asset, kept only for the loader that owns such files (levels).
                file.ForOtherLoader = file.Data;
                file.Data = null;
            }
        }
        catch (JsonException ex)
        {
            file.Fail(AssetJson.Describe(ex), report: data.AsSpan().IndexOf("\"$type\""u8) >= 0);
        }

        return file;
    }
}
