using Turnball.Engine.Scene;
using Turnball.Engine.Storage;

namespace Turnball.Game.UI;

/// <summary>
/// A small banner over everything while the player's progress is not reaching the preference file (a
/// full disk, a file the game may not open): coins and levels won then live only as long as this run.
/// It goes as soon as a write gets through again.
/// </summary>
public sealed class SavingBanner : Component
{
    public const string Text = "Progress is not being saved — see the log";

    public SceneObject? _banner;

    protected override void OnUpdate()
    {
        if (_banner is null)
        {
            return;
        }

        var show = Prefs.NotSavingReason is not null;
        if (_banner.ActiveSelf != show)
        {
            _banner.SetActive(show);
        }
    }
}
