namespace Turnball;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Logging.StartupLog.Begin();
        Content.ShippedData.Register();

        // Before the first asset load: the configuration's classes by name, their JSON through generated code.
        Game.Core.GameAssetTypes.Register();

        // Before the first write to the console, which fixes where the output goes.
        WindowsConsole.AttachToParent();
        var code = GameCommandLine.Run(args, Console.Out, Console.Error);
        Engine.Logging.StartupLog.End();
        return code;
    }
}
