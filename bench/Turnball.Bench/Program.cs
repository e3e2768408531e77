using BenchmarkDotNet.Running;

namespace Turnball.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "render [frames]": frame times of a busy scene in the real window (median and 99th percentile).
        if (args.Length > 0 && args[0] == "render")
        {
            Environment.ExitCode = Rendering.RenderFrameTimes.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
