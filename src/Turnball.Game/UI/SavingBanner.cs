using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Game.UI;

/// <summary>
/// A small banner over everything while the player's progress is not reaching the preference file (a
/// full disk, a file the game may not open): coins and levels won then live only as long as this run.
/// It goes as soon as a write gets through again. On a tall screen it sits above the bottom edge, between
/// the turn's button and the tutorial's card; on a wide one under the level badge, where the wide
/// layout's tutorial card and buttons are not.
/// </summary>
public sealed class SavingBanner : Component
{
    public const string Text = "Progress is not being saved — see the log";

    public SceneObject? _banner;

    /// <summary>Its place on a tall screen (anchored bottom left) and on a wide one (anchored top left).</summary>
    public Vector2 _tallPosition = new(448f, 180f);
    public Vector2 _widePosition = new(448f, -190f);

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

        if (show && _banner.GetComponent<WidgetRect>() is { } rect)
        {
            var wide = HudLayout.IsWide(World.Screen.Width, World.Screen.Height);
            var anchor = wide ? new Vector2(0f, 1f) : Vector2.Zero;
            if (rect.AnchorMin != anchor)
            {
                rect.AnchorMin = anchor;
                rect.AnchorMax = anchor;
                rect.AnchoredPosition = wide ? _widePosition : _tallPosition;
            }
        }
    }
}
