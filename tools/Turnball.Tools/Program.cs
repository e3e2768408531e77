/*
 * Prepares logging, shipped data and game asset types, then picks a runner by the first argument
 * alone; empty or unmatched arguments go to ToolsCommandLine, and the chosen runner's result
 * becomes the exit code.
 */
namespace Turnball.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Logging.StartupLog.Begin();
        Content.ShippedData.Register();
        Game.Core.GameAssetTypes.Register();
        return args.Length > 0 && args[0] == PrefsStress.Flag
            ? PrefsStress.Run(args, Console.Out, Console.Error)
            : args.Length > 0 && args[0] == RewardFlight.Flag
                ? RewardFlight.Run(args, Console.Out, Console.Error)
                : args.Length > 0 && args[0] == WinWindow.Flag
                    ? WinWindow.Run(args, Console.Out, Console.Error)
                    : ToolsCommandLine.Run(args, Console.Out, Console.Error);
    }
}
