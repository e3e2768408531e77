using System.Text.Json;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Storage;

/// <summary>
/// Integers, floats and strings under text keys, kept in one JSON file (prefs.json) in the data folder.
/// Each key holds one value of one type; asking for it as another type gives the default. Every change
/// is written at once through a temporary file and a rename, so a crash leaves the old file or the new
/// one, never half of one. Keys are only ever JSON property names, never parts of a file name.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Our own files stay tiny; anything bigger is not ours or is damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Sections of the file this version does not know (a newer game's, a tool's): written back untouched.
    private readonly List<KeyValuePair<string, JsonElement>> _otherSections = new();
    private string? _path;

    // Why changes are not reaching the file (a failed write, a file left alone), or null while they are.
    private string? _notSaving;
    private int _failedWrites;

    // Changes made inside Together: written once, as one file, when the outermost one ends.
    private int _togetherDepth;
    private bool _changedTogether;

    private PreferenceStore(string? path)
    {
        _path = path;
    }

    /// <summary>The file every change goes to; null when the store lives in memory only.</summary>
    public string? FilePath
    {
        get
        {
            lock (_gate)
            {
                return _path;
            }
        }
    }

    public bool IsPersistent => FilePath is not null;

    /// <summary>
    /// Why the player's progress is not reaching the file right now (a write failed, or the file could not
    /// be used and is left alone), or null while every change is saved. A store kept in memory on purpose
    /// (tests, <see cref="InMemory"/>) has none.
    /// </summary>
    public string? NotSavingReason
    {
        get
        {
            lock (_gate)
            {
                return _notSaving;
            }
        }
    }

    /// <summary>Writes of the file that failed in this run.</summary>
    public int FailedWrites
    {
        get
        {
            lock (_gate)
            {
                return _failedWrites;
            }
        }
    }

    /// <summary>
    /// Writes the file again if the last write failed (at close, say); true when everything is saved. A
    /// store kept in memory on purpose counts as saved; one that had to leave its file alone does not.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (_notSaving is not null && _path is not null)
            {
                SaveLocked();
            }

            return _notSaving is null;
        }
    }

    /// <summary>A store that never touches the disk (tests, or a data folder that cannot be used).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store of a data folder, creating the folder if needed. A damaged file is kept aside and
    /// the store starts empty; a folder that cannot be used leaves the store in memory. Both are logged.
    /// </summary>
    public static PreferenceStore Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The data folder '{dataFolder}' cannot be used ({ex.Message}); preferences are kept in memory for this run.");
            var memory = InMemory();
            memory._notSaving = $"the data folder '{dataFolder}' cannot be used ({ex.Message})";
            return memory;
        }

        var store = new PreferenceStore(Path.Combine(folder, FileName));
        store.LoadFile();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _floats.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _strings.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _floats.Remove(key);
            _strings.Remove(key);
            _ints[key] = value;
            SaveLocked();
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ints.Remove(key);
            _strings.Remove(key);
            _floats[key] = value;
            SaveLocked();
        }
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ints.Remove(key);
            _floats.Remove(key);
            _strings[key] = value ?? "";
            SaveLocked();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Bitwise or: all three must be removed, not just the first that holds the key.
            if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key))
            {
                SaveLocked();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _otherSections.Clear();
            SaveLocked();
        }
    }

    /// <summary>
    /// Runs <paramref name="changes"/> (any Set and Delete calls on this store, from this thread) and
    /// writes them as one file: a crash keeps all of them or none. Used where two values only make sense
    /// together, such as a won level and the reward it earned.
    /// </summary>
    public void Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            _togetherDepth++;
            try
            {
                changes();
            }
            finally
            {
                _togetherDepth--;
                if (_togetherDepth == 0 && _changedTogether)
                {
                    _changedTogether = false;
                    SaveLocked();
                }
            }
        }
    }

    private string TempPath => _path + ".tmp";

    private void LoadFile()
    {
        var path = _path!;

        // A temporary file left by a crash mid-write: the real file is intact (the rename never happened).
        TryDelete(TempPath);

        var kind = SafeFiles.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return;
        }

        // A pipe, a device or a folder in the file's place would hang or fail every start: set it aside.
        var target = SafeFiles.TargetKindOf(path);
        if (target != FileKind.Regular)
        {
            SetAside(path, target == FileKind.Missing ? "it is a link to nothing or a loop of links" : $"it is {SafeFiles.Describe(target)}");
            return;
        }

        if (kind == FileKind.Link)
        {
            // Read through once; the first write renames a file of our own over the link, never into its target.
            Log.Warning($"The preference file {path} is a symbolic link; it is read, and the first change replaces the link with a file of the game's own (the file it points to is left as it is).");
        }

        var bytes = SafeFiles.TryReadText(path, MaxFileBytes, out var problem, out var cannotOpen);
        if (bytes is null && cannotOpen)
        {
            // Nothing says it is damaged (its permissions, a lock): leave it where it is, read it again at the
            // next start, and never write over it in this run.
            _path = null;
            _notSaving = $"{path} cannot be opened ({problem})";
            Log.Warning($"The preference file {path} cannot be opened ({problem}); it is left as it is and read again at the next start, and this run's progress is kept in memory only.");
            return;
        }

        if (bytes is null)
        {
            SetAside(path, problem);
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(WithoutBom(bytes), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException ex)
        {
            var reason = bytes.Length == 0 ? "it is empty" : $"line {(ex.LineNumber ?? 0) + 1}: {JsonText.Reason(ex)}";
            SetAside(path, reason);
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"it holds a JSON {doc.RootElement.ValueKind}, not an object");
                return;
            }

            var unreadable = new List<string>();
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                switch (section.Name)
                {
                    case IntsSection when section.Value.ValueKind == JsonValueKind.Object:
                        ReadSection(section, unreadable, TryReadInt, _ints);
                        break;
                    case FloatsSection when section.Value.ValueKind == JsonValueKind.Object:
                        ReadSection(section, unreadable, TryReadFloat, _floats);
                        break;
                    case StringsSection when section.Value.ValueKind == JsonValueKind.Object:
                        ReadSection(section, unreadable, static (JsonElement v, out string s) =>
                        {
                            s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
                            return v.ValueKind == JsonValueKind.String;
                        }, _strings);
                        break;
                    case IntsSection or FloatsSection or StringsSection:
                        unreadable.Add($"{section.Name} = {Shorten(section.Value.GetRawText())}");
                        break;
                    default:
                        _otherSections.RemoveAll(p => p.Key == section.Name);
                        _otherSections.Add(new(section.Name, section.Value.Clone()));
                        break;
                }
            }

            if (unreadable.Count > 0)
            {
                // The values we cannot read may still matter to the player: keep the file as it was
                // before the first write replaces it.
                var copy = KeepCopy(path, bytes);
                var kept = copy is null ? "" : $"; the file as it was is kept as {copy}";
                Log.Warning($"The preference file {path} has entries of the wrong type, which keep their defaults: {string.Join(", ", unreadable)}{kept}.");
            }
        }
    }

    /// <summary>Editors on Windows like to start UTF-8 files with a byte order mark, which JSON parsing refuses.</summary>
    internal static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    private delegate bool ValueReader<T>(JsonElement value, out T result);

    private void ReadSection<T>(JsonProperty section, List<string> ignored, ValueReader<T> read, Dictionary<string, T> into)
    {
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (read(entry.Value, out var value))
            {
                // One key, one type: a later section wins over an earlier one in a hand-edited file.
                _ints.Remove(entry.Name);
                _floats.Remove(entry.Name);
                _strings.Remove(entry.Name);
                into[entry.Name] = value;
            }
            else
            {
                ignored.Add($"{section.Name}.{entry.Name} = {Shorten(entry.Value.GetRawText())}");
            }
        }
    }

    /// <summary>A whole number in int range; 5000.0 and 5e3 are 5000, while 2.5, 1e30 or "5000" are not ints.</summary>
    private static bool TryReadInt(JsonElement v, out int i)
    {
        i = 0;
        if (v.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (v.TryGetInt32(out i))
        {
            return true;
        }

        if (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
        {
            i = (int)d;
            return true;
        }

        return false;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A number past the float range is not what was stored (we write NaN and infinities by name).
            if (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            {
                f = (float)d;
                return true;
            }

            return false;
        }

        // Non-finite values are written as these names (JSON numbers cannot hold them).
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN":
                    f = float.NaN;
                    return true;
                case "Infinity":
                    f = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    f = float.NegativeInfinity;
                    return true;
            }
        }

        return false;
    }

    /// <summary>Moves an unreadable file out of the way so nothing in it is overwritten, and starts empty.</summary>
    private void SetAside(string path, string reason)
    {
        try
        {
            var aside = SafeFiles.SetAside(path);
            Log.Warning($"The preference file {path} could not be read ({reason}); it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy: stay in memory and leave the file alone.
            _path = null;
            _notSaving = $"{path} could not be read nor moved aside ({ex.Message})";
            Log.Warning($"The preference file {path} could not be read ({reason}) nor moved aside ({ex.Message}); preferences are kept in memory for this run.");
        }
    }

    /// <summary>A copy of the file as it was read, beside it; null (and the store stays in memory) when none can be made.</summary>
    private string? KeepCopy(string path, byte[] bytes)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var copy = $"{path}.damaged-{stamp}";
        for (var n = 1; SafeFiles.KindOf(copy) != FileKind.Missing; n++)
        {
            copy = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            using var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a copy the first write would lose those values for good: leave the file alone.
            _path = null;
            _notSaving = $"{path} cannot be copied aside ({ex.Message})";
            Log.Warning($"The preference file {path} cannot be copied aside ({ex.Message}); preferences are kept in memory for this run.");
            return null;
        }
    }

    private void SaveLocked()
    {
        if (_togetherDepth > 0)
        {
            _changedTogether = true;
            return;
        }

        if (_path is null)
        {
            return;
        }

        var temp = TempPath;
        try
        {
            using (var stream = SafeFiles.CreateFresh(temp))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
            if (_notSaving is not null)
            {
                Log.Info($"Preferences are written to {_path} again.");
                _notSaving = null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No half-written temporary file is left (a full disk leaves it empty); the next change tries again.
            TryDelete(temp);
            _failedWrites++;
            WriteFailures.Report(_path);
            if (_notSaving is null)
            {
                Log.Warning($"Preferences cannot be written to {_path} ({ex.Message}); they are kept in memory and written again at the next change.");
            }

            _notSaving = $"{_path} cannot be written ({ex.Message})";
        }
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();

        w.WriteStartObject(IntsSection);
        foreach (var (key, value) in _ints)
        {
            w.WriteNumber(key, value);
        }

        w.WriteEndObject();

        w.WriteStartObject(FloatsSection);
        foreach (var (key, value) in _floats)
        {
            if (float.IsFinite(value))
            {
                w.WriteNumber(key, value);
            }
            else
            {
                w.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            }
        }

        w.WriteEndObject();

        w.WriteStartObject(StringsSection);
        foreach (var (key, value) in _strings)
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();

        foreach (var (name, value) in _otherSections)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }

        w.WriteEndObject();
        w.Flush();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing to do: a leftover temporary file is harmless.
        }
    }

    public override string ToString() => $"PreferenceStore({FilePath ?? "memory"})";
}
