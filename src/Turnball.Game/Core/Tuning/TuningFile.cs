using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Turnball.Engine.Assets;
using Turnball.Engine.Storage;

namespace Turnball.Game.Core.Tuning;

/// <summary>
/// The player's own tuning: "tuning.json" in the data folder, holding only the values that differ from
/// the shipped configuration, read over it at start.
/// </summary>
public static class TuningFile
{
    public const string FileName = "tuning.json";

    /// <summary>The data folder's tuning file, or null when the run has no data folder.</summary>
    public static string? InDataFolder => DataFolder.Current is { } folder ? Path.Combine(folder, FileName) : null;

    /// <summary>
    /// Reads the run's tuning over <paramref name="config"/>: <paramref name="given"/> (--tuning) when set,
    /// else the data folder's file when there is one. No file is no tuning, and says nothing.
    /// </summary>
    public static void ReadAtStart(GameConfig config, string? given)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (given is not null)
        {
            config.ReadTuning(given, given);
        }
        else if (InDataFolder is { } path && SafeFiles.KindOf(path) != FileKind.Missing)
        {
            config.ReadTuning(path, FileName);
        }
    }

    /// <summary>
    /// Writes to <paramref name="path"/> each of <paramref name="members"/> ("GamePlay.forcePower") whose
    /// value differs from <paramref name="shipped"/>, whole file at once; with none, the file goes. Returns
    /// how many were written. Throws <see cref="IOException"/> when the file cannot be written.
    /// </summary>
    public static int Save(GameConfig config, GameConfig shipped, TuningCatalog catalog, IReadOnlySet<string> members, string path)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(shipped);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(members);
        var root = new JsonObject();
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var value in catalog.Values)
        {
            // A vector's parts are one value in the file: written once, whole.
            if (!members.Contains(value.Member) || Equals(value.Read(config), value.Read(shipped)) || !written.Add(value.Member))
            {
                continue;
            }

            var names = value.Member.Split('.');
            var node = root;
            for (var i = 0; i < names.Length - 1; i++)
            {
                if (node[names[i]] is not JsonObject inner)
                {
                    inner = new JsonObject();
                    node[names[i]] = inner;
                }

                node = inner;
            }

            node[names[^1]] = AssetDatabase.ToJson(value.Read(config));
        }

        var count = written.Count;
        if (count == 0)
        {
            Reset(path);
            return 0;
        }

        var text = "// Values changed in the tuning panel (F2), read over the shipped configuration at every start.\n"
            + root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        Write(path, Encoding.UTF8.GetBytes(text));
        return count;
    }

    /// <summary>Drops the tuning file; true when there was one.</summary>
    public static bool Reset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (SafeFiles.KindOf(path) == FileKind.Missing)
        {
            return false;
        }

        try
        {
            File.Delete(path);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException(ex.Message, ex);
        }

        return true;
    }

    /// <summary>Beside it first, then moved over it: a crash never leaves half a file.</summary>
    private static void Write(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            SafeFiles.ClearForWriting(path);
            using (var stream = SafeFiles.CreateFresh(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
            DropTemp(temp);
            throw;
        }
        catch (UnauthorizedAccessException ex)
        {
            DropTemp(temp);
            throw new IOException(ex.Message, ex);
        }
    }

    /// <summary>A full disk leaves the temporary file empty: it goes, and the tuning file stays as it was.</summary>
    private static void DropTemp(string temp)
    {
        try
        {
            if (SafeFiles.KindOf(temp) == FileKind.Regular)
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save replaces it.
        }
    }
}
