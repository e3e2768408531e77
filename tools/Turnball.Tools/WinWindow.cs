using System.Globalization;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;

namespace Turnball.Tools;

/// <summary>
/// For the crash test of a win's reward: "Turnball.Tools --win-window DIR" plays the game headless in the
/// data folder DIR, wins level 1 from its start popup (the game manager's own win, as the winning goal
/// calls it), prints "won" once the win has stored the next level, then goes on in real time: the win
/// screen opens, NEXT is tapped as soon as it wakes, the coins fly and land. The test kills the process
/// at moments all through that window and starts the game again to see what the player has.
/// </summary>
internal static class WinWindow
{
    public const string Flag = "--win-window";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CrashTestRun.InDataFolder(args, Flag, error, host => Play(host, output, error));

    private static int Play(HeadlessHost host, TextWriter output, TextWriter error)
    {
        GameScene.Build(host.World, new GameOptions { Headless = true, Seed = 1 });
        var start = host.World.FindFirstComponent<Popup_LevelStart>(true)!;
        if (!host.RunUntil(() => start.IsShown, 600))
        {
            error.WriteLine($"{ToolsCommandLine.Program}: the start popup never showed.");
            return 1;
        }

        GameManager.Instance.LevelCompleted();
        output.WriteLine($"won: stored level {Prefs.GetInt(StorageKeys.LevelSaving, 1).ToString(CultureInfo.InvariantCulture)}");
        output.Flush();

        var win = host.World.FindFirstComponent<Popup_LevelWin>(true)!;
        var wallet = host.World.FindFirstComponent<CollectableWallet>()!;
        var claimed = false;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            if (!claimed && win.m_ButtonNextLevel is { Interactable: true } next)
            {
                host.QueueTap(next.SceneObject.GetComponent<WidgetRect>()!.ScreenRect.Center);
                claimed = true;
            }

            host.Step();
            if (claimed && wallet.DisplayedAmount == wallet.Amount && !win.IsShown)
            {
                break;
            }

            // At the speed of play, so the window lasts as long as a player sees it.
            Thread.Sleep(16);
        }

        output.WriteLine($"landed: {wallet.Amount.ToString(CultureInfo.InvariantCulture)} coins");
        return 0;
    }
}
