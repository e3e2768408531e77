using Turnball.Net;

namespace Turnball;

/// <summary>
/// --introducer: the introduction service, headless and on its own (no scene, no data folder), until it
/// is stopped (Ctrl+C, or the system stopping the service). It prints one line a minute while busy.
/// </summary>
internal static class IntroducerRun
{
    public static int Run(int? port, TextWriter output, TextWriter error)
    {
        var listen = port ?? (Game.Core.GameConfig.Instance?.Network ?? new Game.Core.NetworkVariablesEditor()).introducerPort;
        using var introducer = Introducer.Start(listen, out var problem);
        if (introducer is null)
        {
            error.WriteLine($"turnball: {problem}");
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        error.WriteLine($"Introducer listening on UDP port {introducer.Port}; it keeps the codes of waiting hosts in memory only.");
        error.Flush();
        output.Flush();
        var lastSaid = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!stop.IsSet)
        {
            introducer.Poll();
            if (clock.Elapsed.TotalMinutes >= 1 && introducer.Introduced != lastSaid)
            {
                clock.Restart();
                lastSaid = introducer.Introduced;
                output.WriteLine($"Introduced {introducer.Introduced} pairs so far.");
                output.Flush();
            }

            stop.Wait(5);
        }

        return 0;
    }
}
