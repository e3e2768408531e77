using Turnball.Engine.Logging;

namespace Turnball.Engine.Assets;

/// <summary>One *.json file under the resource folder: its bytes until read, the type it names, and what went wrong.</summary>
internal sealed class AssetFile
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
