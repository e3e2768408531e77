using System.Diagnostics;

namespace Turnball.Tests;

/// <summary>The built game run as a child process, as a player or a script would start it.</summary>
internal static class GameProcess
{
    /// <summary>The executable's build output, next to this test build (same configuration).</summary>
    public static string AppFolder { get; } = FindAppFolder();

    public static string Dll => Path.Combine(AppFolder, "Turnball.dll");

    /// <summary>The tools' executable (the stress writers the crash tests kill), built beside the game.</summary>
    public static string ToolsDll { get; } = Path.Combine(FindBuild(Path.Combine("tools", "Turnball.Tools"), "Turnball.Tools.dll"), "Turnball.Tools.dll");

    private static string FindAppFolder() => FindBuild(Path.Combine("src", "Turnball"), "Turnball.dll");

    private static string FindBuild(string project, string dll)
    {
        // tests/Turnball.Tests/bin/<Configuration>/<tfm>/ -> <project>/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var folder = Path.Combine(root, project, "bin", configuration, tfm);
        if (!File.Exists(Path.Combine(folder, dll)))
        {
            throw new InvalidOperationException($"{dll} is not built at {folder}.");
        }

        return folder;
    }

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string All => Output + Error;
    }

    /// <summary>Starts the game with <paramref name="args"/>; the caller reads, waits and kills.</summary>
    public static Process Start(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Never the developer's own progress.
        info.Environment.Remove("TURNBALL_DATA_DIR");
        if (env is not null)
        {
            foreach (var (key, value) in env)
            {
                if (value is null)
                {
                    info.Environment.Remove(key);
                }
                else
                {
                    info.Environment[key] = value;
                }
            }
        }

        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
    }

    /// <summary>Runs the game to its end (killed after <paramref name="timeoutSeconds"/>).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120, string? dll = null)
    {
        using var p = Start(dll ?? Dll, args, env);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"turnball {string.Join(' ', args)} ran longer than {timeoutSeconds} s.");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>A private copy of the built game whose content files a test may damage.</summary>
    public static string CopyApp(string into)
    {
        Copy(new DirectoryInfo(AppFolder), Directory.CreateDirectory(into));
        return Path.Combine(into, "Turnball.dll");
    }

    private static void Copy(DirectoryInfo from, DirectoryInfo to)
    {
        foreach (var file in from.GetFiles())
        {
            file.CopyTo(Path.Combine(to.FullName, file.Name));
        }

        foreach (var dir in from.GetDirectories())
        {
            Copy(dir, to.CreateSubdirectory(dir.Name));
        }
    }

    /// <summary>True when the text carries a .NET stack trace.</summary>
    public static bool HasStackTrace(string text) =>
        text.Contains("   at ", StringComparison.Ordinal) || text.Contains("Unhandled exception", StringComparison.Ordinal);
}
