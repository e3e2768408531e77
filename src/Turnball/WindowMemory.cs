using System.Diagnostics;
using Turnball.Desktop.Window;
using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Game.Services;

namespace Turnball;

/// <summary>
/// Keeps the window's size, position and full screen in the preference store: read when the window
/// opens, written once a move or resize has settled (so a crash keeps it too) and when the run ends.
/// A run given --width or --height uses neither: that size is for this run only.
/// </summary>
internal sealed class WindowMemory : IFrameObserver
{
    /// <summary>Seconds the window must stay as it is before it is written (a drag writes once, at its end).</summary>
    public const double SettleSeconds = 0.5;

    private readonly GameWindow _window;
    private WindowPlacement _stored;
    private WindowPlacement _seen;
    private long _seenAt;

    public WindowMemory(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _window = window;
        _stored = Load() ?? default;
        _seen = window.Placement;
        _seenAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The placement stored by an earlier run, or null when there is none (or it is unusable).</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(StorageKeys.WindowWidth) || !Prefs.HasKey(StorageKeys.WindowHeight))
        {
            return null;
        }

        var width = Prefs.GetInt(StorageKeys.WindowWidth);
        var height = Prefs.GetInt(StorageKeys.WindowHeight);
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        var hasPosition = Prefs.HasKey(StorageKeys.WindowX) && Prefs.HasKey(StorageKeys.WindowY);
        return new WindowPlacement(
            Prefs.GetInt(StorageKeys.WindowX),
            Prefs.GetInt(StorageKeys.WindowY),
            width,
            height,
            hasPosition,
            Prefs.GetInt(StorageKeys.WindowFullScreen) == 1);
    }

    /// <summary>Writes the keys that differ from what is stored (each write goes to the file).</summary>
    public static void Save(WindowPlacement placement)
    {
        SetIfChanged(StorageKeys.WindowWidth, placement.Width);
        SetIfChanged(StorageKeys.WindowHeight, placement.Height);
        if (placement.HasPosition)
        {
            SetIfChanged(StorageKeys.WindowX, placement.X);
            SetIfChanged(StorageKeys.WindowY, placement.Y);
        }

        SetIfChanged(StorageKeys.WindowFullScreen, placement.FullScreen ? 1 : 0);
    }

    public void AfterFrame(GameHost host)
    {
        var now = _window.Placement;
        if (now != _seen)
        {
            _seen = now;
            _seenAt = Stopwatch.GetTimestamp();
        }
        else if (now != _stored && Stopwatch.GetElapsedTime(_seenAt).TotalSeconds >= SettleSeconds)
        {
            Store(now);
        }
    }

    /// <summary>At the end of the run: the window as it was last.</summary>
    public void Flush()
    {
        _window.RefreshPlacement();
        var now = _window.Placement;
        if (now != _stored)
        {
            Store(now);
        }
    }

    private void Store(WindowPlacement placement)
    {
        // A placement never seen whole (the window never drew) is not worth keeping.
        if (placement.Width <= 0 || placement.Height <= 0)
        {
            return;
        }

        Save(placement);
        _stored = placement;
    }

    private static void SetIfChanged(string key, int value)
    {
        if (!Prefs.HasKey(key) || Prefs.GetInt(key) != value)
        {
            Prefs.SetInt(key, value);
        }
    }
}
