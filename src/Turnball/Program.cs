namespace Turnball;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the first write to the console, which fixes where the output goes.
        WindowsConsole.AttachToParent();
        return args.Length > 0 && args[0] == PrefsStress.Flag
            ? PrefsStress.Run(args, Console.Out, Console.Error)
            : args.Length > 0 && args[0] == RewardFlight.Flag
                ? RewardFlight.Run(args, Console.Out, Console.Error)
                : GameCommandLine.Run(args, Console.Out, Console.Error);
    }
}
