using Turnball.Engine.Logging;

namespace Turnball.Engine.Assets;

/// <summary>One *.json file under the resource folder: its bytes until read, the type it names, and what went wrong.</summary>
internal sealed class AssetFile
{
    public AssetFile(string fullPath, string relativePath, long length = -1, DateTime writtenUtc = default)
    {
        FullPath = fullPath;
        RelativePath = relativePath;
        Length = length;
        WrittenUtc = writtenUtc;
    }

    /// <summary>The file's length and last write when the folder was scanned (-1 and default when not known).</summary>
    public long Length { get; }

    public DateTime WrittenUtc { get; }

    /// <summary>
    /// The bytes of a file that names no asset type (a level file, say), kept for the loader that owns such files
    /// until it takes them, so that loader need not read the file again.
    /// </summary>
    public byte[]? ForOtherLoader { get; set; }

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

    /// <summary>Marks the file unusable for this reason, reported in the log unless another loader owns such files.</summary>
    public void Fail(string reason, bool report = true)
    {
        Failed = true;
        Data = null;
        Problem = reason;
        if (report)
        {
            Reported = true;
            Log.Error($"Asset file '{RelativePath}' is skipped: {reason}.");
        }
    }
}
