using System.Numerics;
using Turnball.Content.Audio;
using Turnball.Engine.Audio;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util;

namespace Turnball.Content.Managers;

/// <summary>
/// Builds the game's manager objects: the game manager, storage, sound with its three sources, the
/// time scale, the two-player turns, the configuration holder and the level-load cover. Runs first, because it seeds the
/// run and loads the configuration every other builder reads.
/// </summary>
public static class ManagersBuilder
{
    /// <summary>The cover shown between levels: the deep navy of the UI panels.</summary>
    public static readonly Color CoverColor = Color.FromHex("#16283A");

    /// <summary>Above every other canvas, so nothing shows through a level load.</summary>
    public const int CoverSortOrder = 1000;

    public static void Build(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);

        // Before anything makes a generator: the configuration's own is created when it loads.
        GameRandom.UseSeed(options.Seed);
        var config = GameConfig.Instance;
        if (config is not null)
        {
            Game.Core.Tuning.TuningFile.ReadAtStart(config, options.Tuning);
            GameClips.Install(config.Audio);
        }

        StartupLog.Mark("configuration");

        var root = new SceneObject(world, "Managers");
        root.AddComponent<Game.Core.Managers>();
        new SceneObject(world, "StorageManager", root.Transform).AddComponent<StorageManager>();
        BuildSound(world, root.Transform);
        new SceneObject(world, "TimeManager", root.Transform).AddComponent<TimeManager>();
        new SceneObject(world, "GameManager", root.Transform).AddComponent<GameManager>();
        new SceneObject(world, "TurnPause", root.Transform).AddComponent<TurnPause>();
        new SceneObject(world, "FriendMatch", root.Transform).AddComponent<FriendMatch>();
        new SceneObject(world, "OnlineLobby", root.Transform).AddComponent<Game.Online.OnlineLobby>();
        new SceneObject(world, "HapticManager", root.Transform).AddComponent<Game.Services.Haptics.HapticManager>();
        new SceneObject(world, "AccessibilitySettings", root.Transform).AddComponent<Game.Services.AccessibilitySettings>();

        // Moves the daily reminder to one day after this start.
        new SceneObject(world, "GameNotification", root.Transform).AddComponent<Game.Services.Notifications.GameNotification>();
        BuildTransition(world);
    }

    private static void BuildSound(World world, Transform parent)
    {
        var so = new SceneObject(world, "SoundManager", parent);
        var music = new SceneObject(world, SoundManagerBase.MusicSourceName, so.Transform).AddComponent<SoundSource>();
        music.Loop = true;
        music.Clip = GameClips.Music;
        new SceneObject(world, SoundManagerBase.SoundSourceName, so.Transform).AddComponent<SoundSource>();

        // The click source carries its clip, which is what lets the default click play.
        new SceneObject(world, SoundManagerBase.UiSoundSourceName, so.Transform).AddComponent<SoundSource>().Clip = GameClips.Click;
        so.AddComponent<SoundManager>();
    }

    private static void BuildTransition(World world)
    {
        var so = new SceneObject(world, "GameTransition");
        so.AddComponent<Canvas>().SortOrder = CoverSortOrder;
        so.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);

        var cover = new SceneObject(world, "Cover", so.Transform);
        cover.AddComponent<WidgetRect>().Stretch();
        cover.AddComponent<WidgetGroup>().BlocksPointer = true;
        cover.AddComponent<Image>().Color = CoverColor;
        cover.SetActive(false);

        so.AddComponent<GameTransition>();
    }
}
