using System.Globalization;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Collectables;
using Turnball.Tools.Scenarios;

namespace Turnball.Tools;

/// <summary>
/// For the crash test of rewards: "Turnball.Tools --reward-in-flight DIR" plays the game headless in the
/// data folder DIR up to a win's doubled reward with its coins in the air (the "win" scene's script, real
/// taps), prints what the store and the wallet's label hold, then lets the coins fly on in real time so
/// the test can kill the process mid-flight and read what the preference file kept.
/// </summary>
internal static class RewardFlight
{
    public const string Flag = "--reward-in-flight";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CrashTestRun.InDataFolder(args, Flag, error, host => Play(host, output, error));

    private static int Play(HeadlessHost host, TextWriter output, TextWriter error)
    {
        var scenario = ScenarioCatalog.Find("win")!;
        var director = ScenarioRun.Drive(host, scenario, new GameOptions { Headless = true }, 0);
        if (director.Failure is not null || director.MomentFrame < 0)
        {
            error.WriteLine($"{ToolsCommandLine.Program}: the win was not reached ({director.Failure ?? "no moment"}).");
            return 1;
        }

        var wallet = host.World.FindFirstComponent<CollectableWallet>()!;
        output.WriteLine($"in flight: stored {wallet.Amount.ToString(CultureInfo.InvariantCulture)}, shown {wallet.DisplayedAmount.ToString(CultureInfo.InvariantCulture)}");
        output.Flush();

        // On at the speed of play, so the flight lasts as long as the player sees it (the script steps on too).
        for (var frame = 0; frame < 60 * 10 && wallet.DisplayedAmount != wallet.Amount; frame++)
        {
            host.Step();
            Thread.Sleep(16);
        }

        output.WriteLine("landed");
        return 0;
    }
}
