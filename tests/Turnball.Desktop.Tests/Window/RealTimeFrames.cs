using System.Diagnostics;
using Turnball.Engine.Hosting;

namespace Turnball.Desktop.Tests.Window;

/// <summary>Frames of a windowed host in real time: a number of them, or until something holds.</summary>
internal static class RealTimeFrames
{
    public static void Run(GameHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (false when it did not within the time).</summary>
    public static bool Until(GameHost host, Func<bool> condition, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            host.RunFrame();
        }

        return true;
    }
}
