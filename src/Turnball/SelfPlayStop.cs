/*
 * Checks the player's match count and its own frame count against two fixed limits before a frame,
 * and stops the host once either is reached.
 */
using Turnball.Engine.Hosting;
using Turnball.Game.Autoplay;

namespace Turnball;

/// <summary>Ends a self-play run once its matches are played, or at its frame limit.</summary>
internal sealed class SelfPlayStop : IFrameObserver
{
    private readonly AutoPlayer _player;
    private readonly int _matches;
    private readonly int _frameLimit;
    private int _frames;

    public SelfPlayStop(AutoPlayer player, int matches, int frameLimit)
    {
        _player = player;
        _matches = matches;
        _frameLimit = frameLimit;
    }

    public void BeforeFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Tested before counting: with a frame limit of 2, two calls pass and the third stops the
        // host; a limit of 0 stops it on the first.
        if (_player.Stats.Matches >= _matches || _frames >= _frameLimit)
        {
            host.Stop();
            return;
        }

        _frames++;
    }
}
