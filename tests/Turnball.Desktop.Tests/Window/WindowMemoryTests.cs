/*
 * Runs the whole game several times against one data folder and checks what each run stores about
 * its window and how the next one opens. Run starts the game and passes each finished frame to the
 * test's callback through Watch, which is where the test plays the part of the player. Stored then
 * reads the preferences between runs. Static state is reset before each run, so only the folder
 * carries anything from one run to the next.
 */
using Raylib_cs;
using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Game.Services;

namespace Turnball.Desktop.Tests.Window;

/// <summary>The game's window opens where the player left it: runs of the real program one after another.</summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests apart, since xUnit creates a new instance, and so a new
    /// folder, for each one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "turnball-window-" + Guid.NewGuid().ToString("N")[..8]);

    public WindowMemoryTests()
    {
        // Each run closes its window and the next opens another, so the X server has to survive
        // the gap.
        XTestInput.HoldServer();
        StaticState.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One run of the game for <paramref name="frames"/> frames, with <paramref name="atFrame"/> called after each.</summary>
    private void Run(int frames, Action<int, GameWindow> atFrame, int? width = null, int? height = null)
    {
        // Stands in for a fresh process: nothing static may reach the next run.
        StaticState.ResetAll();
        var request = new RunRequest(new GameOptions { DataDir = _folder, Seed = 1, Level = 3 }, frames, null, width, height);
        var code = GameRunner.Run(request, new WindowOptions { Audio = false }, (host, window) => host.Observe(new Watch(window, atFrame)));
        Assert.Equal(0, code);
    }

    /// <summary>
    /// Opens the store anew on each call, so call it after the run whose values are wanted.
    /// </summary>
    private PreferenceStore Stored() => PreferenceStore.Open(_folder);

    [WindowFact]
    public void AResizedMovedWindowOpensAgainThereAndFullScreenToo()
    {
        // First run: the player drags the window to 600 x 800 at (60, 40), then closes it with its close button.
        var closedAt = 0;
        Run(600, (frame, window) =>
        {
            if (frame == 2)
            {
                XTestInput.MoveResize(XTestInput.FindWindow(window.Options.Title), 60, 40, 600, 800);
            }
            else if (frame == 40)
            {
                XTestInput.RequestClose(XTestInput.FindWindow(window.Options.Title));
            }

            // Ends up as the number of the last frame that ran.
            closedAt = frame;
        });
        // The limit is 600 frames and the close is requested at frame 40, so a last frame of 200
        // or less proves that the request ended the run and not the limit.
        Assert.InRange(closedAt, 40, 200);
        var stored = Stored();
        Assert.Equal(600, stored.GetInt(StorageKeys.WindowWidth));
        Assert.Equal(800, stored.GetInt(StorageKeys.WindowHeight));
        Assert.Equal(60, stored.GetInt(StorageKeys.WindowX));
        Assert.Equal(40, stored.GetInt(StorageKeys.WindowY));
        Assert.Equal(0, stored.GetInt(StorageKeys.WindowFullScreen));

        // Second run: it opens as it was left, and the player goes full screen.
        var opened = (Width: 0, Height: 0, X: 0, Y: 0);
        Run(30, (frame, _) =>
        {
            // Read after the first frame, before the test changes anything, so this is the
            // placement the game chose itself.
            if (frame == 1)
            {
                var at = Raylib.GetWindowPosition();
                opened = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
            }
            else if (frame == 5)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        });
        Assert.Equal((600, 800, 60, 40), opened);
        Assert.Equal(1, Stored().GetInt(StorageKeys.WindowFullScreen));
        // The width must still be that of the normal window. Storing the full-screen size would
        // leave nothing to go back to.
        Assert.Equal(600, Stored().GetInt(StorageKeys.WindowWidth));

        // Third run: full screen at once, and out of it the window it had.
        var fullAtStart = false;
        var back = (Width: 0, Height: 0);
        Run(30, (frame, window) =>
        {
            if (frame == 1)
            {
                fullAtStart = window.Placement.FullScreen;
                Raylib.ToggleBorderlessWindowed();
            }
            else if (frame == 10)
            {
                // Nine frames after leaving full screen, which gives the window system time to
                // apply the change.
                back = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
        });
        Assert.True(fullAtStart);
        Assert.Equal((600, 800), back);
        Assert.Equal(0, Stored().GetInt(StorageKeys.WindowFullScreen));
    }

    [WindowFact]
    public void ASizeGivenOnTheCommandLineIsForThatRunOnly()
    {
        // This run has no size of its own, so its resize to 620 x 840 is remembered.
        Run(20, (frame, _) =>
        {
            if (frame == 2)
            {
                Raylib.SetWindowSize(620, 840);
            }
        });

        var opened = (Width: 0, Height: 0);
        Run(20, (frame, _) =>
        {
            if (frame == 1)
            {
                opened = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            else if (frame == 3)
            {
                // Resizing during a run with a given size must not be stored either, so neither
                // 450 x 800 nor 500 x 700 may replace the first run's values.
                Raylib.SetWindowSize(500, 700);
            }
        }, width: 450, height: 800);
        Assert.Equal((450, 800), opened);
        Assert.Equal(620, Stored().GetInt(StorageKeys.WindowWidth));
        Assert.Equal(840, Stored().GetInt(StorageKeys.WindowHeight));
    }

    [WindowFact]
    public void AStoredWindowOffEveryMonitorOpensCentredAndOneTooBigShrinksToFit()
    {
        // Written before the game starts, so that it finds them as if an earlier run had left
        // them.
        var prefs = Stored();
        prefs.SetInt(StorageKeys.WindowWidth, 5000);
        prefs.SetInt(StorageKeys.WindowHeight, 700);
        prefs.SetInt(StorageKeys.WindowX, 9000);
        prefs.SetInt(StorageKeys.WindowY, -4000);

        var opened = (Width: 0, Height: 0, X: 0, Y: 0);
        var monitor = (Width: 0, Height: 0);
        Run(5, (frame, _) =>
        {
            if (frame == 1)
            {
                var at = Raylib.GetWindowPosition();
                opened = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
                monitor = (Raylib.GetMonitorWidth(0), Raylib.GetMonitorHeight(0));
            }
        });
        // The width of 5000 is cut to the monitor's, while 700 is kept, so the monitor must be at
        // least 700 high and no wider than 5000.
        Assert.Equal(monitor.Width, opened.Width);
        Assert.Equal(700, opened.Height);
        // A window as wide as the monitor centres at x = 0. On a monitor 1080 high, y is (1080 -
        // 700) / 2 = 190.
        Assert.Equal((0, (monitor.Height - 700) / 2), (opened.X, opened.Y));
    }

    private sealed class Watch(GameWindow window, Action<int, GameWindow> atFrame) : IFrameObserver
    {
        private int _frame;

        /// <summary>
        /// Incremented before the call, so callbacks count from 1, and each run starts again
        /// because it gets its own Watch.
        /// </summary>
        public void AfterFrame(GameHost host) => atFrame(++_frame, window);
    }
}
