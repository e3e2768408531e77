using Turnball.Game.Collectables;

namespace Turnball.Game.Services;

/// <summary>Every key the game keeps in the preference store, with its type and default.</summary>
public static class StorageKeys
{
    /// <summary>int, default 1: the current level number, 1-based.</summary>
    public const string LevelSaving = "LevelSaving";

    /// <summary>Suffix after a tutorial level object's name; boolean, default false: the tutorial was completed.</summary>
    public const string TutorialSuffix = "Tutor";

    /// <summary>float, default 0.5: effects volume, 0 = off.</summary>
    public const string Sound = "Sound";

    /// <summary>float, default 0.5: music volume, 0 = off.</summary>
    public const string Music = "Music";

    /// <summary>boolean, default true.</summary>
    public const string IsVibrationOn = "IsVibrationOn";

    /// <summary>boolean, default true: power-up tips are shown.</summary>
    public const string IsSettingsEnableTips = "IsSettingsEnableTips";

    /// <summary>int, default 100: the text size of the screens, 100, 125 or 150 (per cent); any other number reads as 100.</summary>
    public const string TextSize = "TextSize";

    /// <summary>boolean, default false: no confetti burst, no wobble of the pieces, no camera ease in goal replays.</summary>
    public const string IsReducedMotionOn = "IsReducedMotionOn";

    /// <summary>boolean, default true: a goal is shown again from a low camera before play goes on.</summary>
    public const string IsReplaysOn = "IsReplaysOn";

    /// <summary>
    /// int, written by earlier builds only: the goal target last chosen on the start popup. The choice now
    /// lasts while the game runs; a value left in the file is neither read nor removed.
    /// </summary>
    public const string GoalTarget = "GoalTarget";

    /// <summary>int, default 0 (the bots): who the player last chose to play against on the start popup, 1 = a friend.</summary>
    public const string Opponent = "Opponent";

    /// <summary>The introducer's address (host:port) typed on the ONLINE screen; empty: local network and addresses only.</summary>
    public const string Introducer = "Introducer";

    /// <summary>floats, absent until the mute key is first used: the volumes it goes back to.</summary>
    public const string SoundBeforeMute = "SoundBeforeMute";

    public const string MusicBeforeMute = "MusicBeforeMute";

    /// <summary>
    /// ints, absent until the window was first moved or resized: its size and position in pixels (the
    /// position only where the system tells it), and whether it was full screen (boolean 1/0).
    /// </summary>
    public const string WindowWidth = "WindowWidth";

    public const string WindowHeight = "WindowHeight";

    public const string WindowX = "WindowX";

    public const string WindowY = "WindowY";

    public const string WindowFullScreen = "WindowFullScreen";

    /// <summary>
    /// int, absent unless a won level's reward is not paid yet: the coins it is owed. Stored in the same
    /// write as the level number the win advanced, and removed in the same write that pays the reward, so
    /// a run killed in between pays it at the next start.
    /// </summary>
    public const string RewardDue = "RewardDue";

    public const float DefaultVolume = 0.5f;

    /// <summary>int, default 0: the balance of a collectable, under the kind's name ("Coin").</summary>
    public static string Collectable(eCollectable kind) => kind.ToString();

    public static string Tutorial(string levelObjectName) => levelObjectName + TutorialSuffix;
}
