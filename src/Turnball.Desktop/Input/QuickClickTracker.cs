namespace Turnball.Desktop.Input;

/// <summary>
/// Finds the clicks that raylib's polled button state never shows. raylib compares the button at the end
/// of one event poll with the end of the previous one, so a press and release handled in the same poll
/// leave no trace at all. The window system's own record of presses and releases (read beside raylib)
/// still has them: a release whose press the polled state never showed is a whole click raylib missed.
/// </summary>
public sealed class QuickClickTracker
{
    private bool _pressPending;
    private bool _pressSeen;
    private bool _missed;
    private bool _activity;

    /// <summary>Starts a read: what raylib's polled state shows for the button this frame.</summary>
    public void BeginRead(bool pressed, bool held, bool released)
    {
        _missed = false;
        if (_pressPending && (pressed || held || released))
        {
            _pressSeen = true;
        }

        _activity = pressed || held || released;
    }

    /// <summary>A press reported by the window system since the last read, in the order they came.</summary>
    public void RawPress()
    {
        _pressPending = true;

        // Seen already if raylib shows the button in this read: its poll ran after the press arrived.
        _pressSeen = _activity;
    }

    /// <summary>A release reported by the window system since the last read, in the order they came.</summary>
    public void RawRelease()
    {
        if (_pressPending && !_pressSeen && !_activity)
        {
            _missed = true;
        }

        _pressPending = false;
        _pressSeen = false;
    }

    /// <summary>After the raw events of this read: true when a whole click went by unseen.</summary>
    public bool MissedClick => _missed;

    /// <summary>Forgets a half-seen press (the pointer left the window, say).</summary>
    public void Clear()
    {
        _pressPending = false;
        _pressSeen = false;
        _missed = false;
    }
}
