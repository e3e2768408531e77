using Turnball.Engine.Core;
using Turnball.Engine.UI;

namespace Turnball.Game.Services;

/// <summary>
/// The settings for players the defaults leave out, as the game reads them at each use: the screens' text
/// size (every text of the screens drawn larger, shrinking back only where its box has no room) and reduced
/// motion (no confetti burst, no wobble of the pieces, no camera ease in goal replays). Kept in the
/// preference store like the other settings; read once and held until a setting row changes them.
/// </summary>
public static class Accessibility
{
    /// <summary>The text sizes the settings offer, in per cent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    private static bool? s_reducedMotion;

    static Accessibility() => StaticState.Register(static () => s_reducedMotion = null);

    public static bool ReducedMotion
    {
        get
        {
            if (s_reducedMotion is { } known)
            {
                return known;
            }

            if (World.Current is null || StorageManager.IsInstanceNull)
            {
                return false;
            }

            s_reducedMotion = StorageManager.Instance.IsReducedMotionOn;
            return s_reducedMotion.Value;
        }

        set
        {
            s_reducedMotion = value;
            if (!StorageManager.IsInstanceNull)
            {
                StorageManager.Instance.IsReducedMotionOn = value;
            }
        }
    }

    /// <summary>A stored text size that is one of <see cref="TextSizes"/>, else 100.</summary>
    public static int ValidTextSize(int percent) => Array.IndexOf(TextSizes, percent) >= 0 ? percent : 100;

    /// <summary>Sets (and stores) the screens' text size, in per cent.</summary>
    public static void SetTextSize(int percent)
    {
        percent = ValidTextSize(percent);
        Text.SizeScale = percent / 100f;
        if (!StorageManager.IsInstanceNull)
        {
            StorageManager.Instance.TextSize = percent;
        }
    }

    /// <summary>Applies what the preference store holds (at the start of the game).</summary>
    public static void ApplyStored()
    {
        Text.SizeScale = StorageManager.Instance.TextSize / 100f;
        s_reducedMotion = StorageManager.Instance.IsReducedMotionOn;
    }
}

/// <summary>Puts the stored text size and reduced motion in force when the game starts.</summary>
public sealed class AccessibilitySettings : Turnball.Engine.Scene.Component
{
    protected override void OnCreated() => Accessibility.ApplyStored();
}
