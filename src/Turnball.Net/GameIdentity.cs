using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Turnball.Engine.Assets;

namespace Turnball.Net;

/// <summary>This build and its content, as a connection names them.</summary>
public static class GameIdentity
{
    private static NetIdentity? s_current;

    /// <summary>The build's version, and a short hash of every file under the resource root (levels, configuration).</summary>
    public static NetIdentity Current() => s_current ??= new NetIdentity(BuildVersion(), ContentHash(AssetDatabase.ResourceRoot));

    internal static string BuildVersion()
    {
        var assembly = typeof(Turnball.Game.Online.OnlineSession).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        return version.Length > 64 ? version[..64] : version;
    }

    /// <summary>Eight hex digits over every file's path and bytes, in path order; "none" for a missing folder.</summary>
    public static string ContentHash(string root)
    {
        if (!Directory.Exists(root))
        {
            return "none";
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            try
            {
                hash.AppendData(File.ReadAllBytes(full));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                hash.AppendData(Encoding.UTF8.GetBytes("unreadable"));
            }
        }

        return Convert.ToHexString(hash.GetHashAndReset())[..8].ToLowerInvariant();
    }
}
