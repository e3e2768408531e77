using System.Numerics;
using Turnball.Content.Art;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Match;

namespace Turnball.Content.Levels;

/// <summary>
/// The match part of the game scene: the camera and the sun, the level manager with every level under
/// it (each built when first played), the input manager with its full-screen touch area, the key table, and the
/// aiming controller.
/// </summary>
public static class MatchSceneBuilder
{
    /// <summary>Below every other canvas, so buttons and popups take their presses first.</summary>
    public const int TouchAreaSortOrder = -100;

    public static void Build(World world, GameOptions options, string? levelFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        GameLayers.Apply(world.Physics);

        var names = new HashSet<string>(StringComparer.Ordinal);
        var custom = new List<LevelData>();
        List<LevelData> levels;
        var skipped = 0;
        if (options.LevelText is { } text)
        {
            // The host's level of an online match, checked by the caller: the only pitch of this scene.
            levels = new List<LevelData>();
            if (ReadTravelling(text, int.MaxValue, out var problem) is { } travelled)
            {
                levels.Add(travelled);
                custom.Add(travelled);
            }
            else
            {
                Log.Error("The host's level was refused: " + problem);
            }
        }
        else
        {
            levels = LevelLoader.LoadFolder(levelFolder ?? LevelLoader.DefaultFolder, names, null, out skipped);
        }

        if (options.LevelText is null && CustomLevelFolder() is { } folder)
        {
            // The player's own levels, numbered on after the built-in ones, checked the same way.
            custom = LevelLoader.LoadFolder(folder, names, CustomFolderName + "/", out var skippedCustom, MaxCustomLevels);
            levels.AddRange(custom);
            skipped += skippedCustom;
        }

        if (levels.Count == 0)
        {
            Log.Error("No usable level files were found; the built-in practice pitch is played instead.");
            levels.Add(LevelLoader.Parse(FallbackLevel, "(built-in)"));
        }

        if (options.Level is { } start)
        {
            if (start < 1)
            {
                Log.Warning($"--level {start} is not a level number; the stored level is played.");
            }
            else
            {
                LevelManager.StartLevelOverride = start;
            }
        }

        if (options.SingleLevel && options.Level is { } only && only >= 1)
        {
            var kept = levels[LevelManager.IndexForLevel(only, levels.Count)];
            levels.Clear();
            levels.Add(kept);
        }

        StartupLog.Mark("level files read");
        BuildCameraAndLight(world);

        var holder = new SceneObject(world, "LevelManager");
        var builder = new LevelSceneBuilder(new MatchMaterials());
        for (var i = 0; i < levels.Count; i++)
        {
            // Only a level played is built: the start waits for one level, not every one.
            var level = builder.BuildLater(levels[i], holder.Transform).GetComponent<Level>()!;
            level._isCustom = custom.Contains(levels[i]);
            level._sourceFile = level._isCustom ? levels[i].SourceFile : "";
        }

        holder.AddComponent(new LevelManager { _skippedLevelFiles = skipped });

        // A match over the network may be played on the host's own level: built beside these, with their materials.
        holder.AddComponent(new OnlineLevels { Builder = builder });

        var input = new SceneObject(world, "InputManager");
        input.AddComponent<InputManager>();
        BuildTouchArea(world);
        new SceneObject(world, "KeyBindings").AddComponent<KeyBindings>();
        new SceneObject(world, "PadBindings").AddComponent<PadBindings>();

        var aim = new SceneObject(world, "FootBallerForce");
        var force = aim.AddComponent<FootBallerForce>();
        Art.AimVisuals.AddBallGuide(aim.Transform, force);
    }

    /// <summary>How messages name a level that came from the other game.</summary>
    public const string TravellingLevelName = "the host's level";

    /// <summary>
    /// A level file's text from the other game, read and checked exactly as a file of the levels folder is
    /// (the same reader, the same checks, the same size cap, and <paramref name="maxBytes"/> on top); null with
    /// the first problem when it is refused. Nothing is written anywhere.
    /// </summary>
    public static LevelData? ReadTravelling(string text, int maxBytes, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        if (bytes.Length > Math.Min(maxBytes, LevelLoader.MaxFileBytes))
        {
            problem = $"{TravellingLevelName}: is {bytes.Length} bytes, more than the {Math.Min(maxBytes, LevelLoader.MaxFileBytes)} that may be sent";
            return null;
        }

        var problems = new List<LevelFormatException>();
        var level = LevelLoader.Read(bytes, TravellingLevelName, problems);
        problem = level is null ? problems[0].Message : "";
        return level;
    }

    /// <summary>The data folder's folder of the player's own levels.</summary>
    public const string CustomFolderName = "levels";

    /// <summary>Each level is a whole pitch in memory: a folder of thousands would stall the start.</summary>
    public const int MaxCustomLevels = 100;

    /// <summary>The player's level folder in the data folder, or null when there is none (most players).</summary>
    private static string? CustomLevelFolder()
    {
        if (DataFolder.Current is not { } data)
        {
            return null;
        }

        var folder = Path.Combine(data, CustomFolderName);
        var kind = SafeFiles.TargetKindOf(folder);
        if (kind == FileKind.Missing)
        {
            if (SafeFiles.KindOf(folder) == FileKind.Link)
            {
                Log.Warning($"'{folder}' is a link to nothing or a loop of links; only the built-in levels are played.");
            }

            return null;
        }

        if (kind != FileKind.Directory)
        {
            Log.Warning($"'{folder}' is {SafeFiles.Describe(kind)}, not a folder of levels; only the built-in levels are played.");
            return null;
        }

        return folder;
    }

    private static void BuildCameraAndLight(World world)
    {
        var camObject = new SceneObject(world, "Main Camera");
        var camera = camObject.AddComponent(new Camera { FieldOfView = 48f, Near = 0.3f, Far = 200f, Background = Color.FromHex("#9CC9E8") });
        var fit = camObject.AddComponent(new PitchCameraFit { Camera = camera });
        fit.Fit(9f, 14f, PieceTuning.GoalDepth);

        // Player 2 aims from the far end against a friend.
        camObject.AddComponent(new FriendCamera { Fit = fit });

        // The scene's camera holder, with the camera stored as the editor would store it.
        var holder = new SceneObject(world, "CameraManager");
        holder.AddComponent(new CameraManager { _mainCamera = camera });

        // Warm sun from above and behind the camera; a cool sky fill keeps the shadows from going black.
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(62f, 20f, 0f);
        sun.AddComponent(new Light { Color = Color.FromHex("#FFF1DC"), Intensity = 1.05f, Ambient = Color.FromHex("#7D8CA8") });
    }

    private static void BuildTouchArea(World world)
    {
        var canvasObject = new SceneObject(world, "TouchCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = TouchAreaSortOrder;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var area = new SceneObject(world, "TouchArea", canvasObject.Transform);
        area.AddComponent<WidgetRect>().Stretch();
        area.AddComponent(new Image { Color = Color.Clear });
        area.AddComponent<InputHandler>();
    }

    /// <summary>What is played when every level file is missing or broken: a plain one-a-side pitch.</summary>
    private const string FallbackLevel = """
        {
          "name": "Practice", "isTutor": false, "numbTutor": 0,
          "pitch": { "width": 8, "length": 13, "cornerCut": 0 },
          "goalWidth": 3, "walls": [], "corners": [],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": 0, "z": -3 } ],
          "bots": [ { "x": 0, "z": 3.5 } ],
          "giftArea": { "x": 0, "z": 0, "width": 5, "length": 6 }
        }
        """;
}
