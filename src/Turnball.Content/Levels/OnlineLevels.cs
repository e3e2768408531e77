using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Online;

namespace Turnball.Content.Levels;

/// <summary>
/// The levels of a match over the network, beside the level list: on the host, what goes with a match start
/// (a built-in level by its place in the shipped list, one of the host's own by its file's text); on the guest,
/// the host's level read and checked exactly as a level file, built into the list while the match is played
/// and taken out after it. Nothing the other game sends is written anywhere.
/// </summary>
public sealed class OnlineLevels : Component, IMatchLevels
{
    private Level? _travelled;
    private string _travelledText = "";

    /// <summary>Builds the host's level with the materials every level of this scene shares; set with the scene.</summary>
    internal LevelSceneBuilder? Builder { get; set; }

    /// <summary>The host's level added to this game's list, while it is there.</summary>
    public Level? Travelled => _travelled;

    public LevelToSend ToSend(int number, int maxBytes)
    {
        var levels = new List<(string Name, string File)>();
        if (!LevelManager.IsInstanceNull)
        {
            foreach (var level in LevelManager.Instance.Levels)
            {
                // The host's level of an earlier match as a guest is nobody's file: it plays by number, as built.
                levels.Add((level.SceneObject.Name, level.IsCustom && level != _travelled ? level._sourceFile : ""));
            }
        }

        return For(levels, number, maxBytes);
    }

    /// <summary>
    /// The host: what goes with the match start on level <paramref name="number"/> of <paramref name="levels"/> (each
    /// level's name, and for one of the player's own its file as the loader named it, relative to the data folder):
    /// the place it plays at, and for one of the host's own levels its name and file text, read again from the file
    /// (a regular file under the loader's cap) and no bigger than <paramref name="maxBytes"/>.
    /// </summary>
    public static LevelToSend For(IReadOnlyList<(string Name, string File)> levels, int number, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0)
        {
            return new LevelToSend(number, "", "", "");
        }

        // A built-in level goes by its place in the list both games ship, which the host's own levels after it do
        // not move on the guest (whose own levels may differ).
        var index = LevelManager.IndexForLevel(number, levels.Count);
        var place = index + 1;
        if (levels[index] is not { File.Length: > 0 } own)
        {
            return new LevelToSend(place, "", "", "");
        }

        var problems = new List<LevelFormatException>();
        var bytes = LevelLoader.ReadBytes(Path.Combine(DataFolder.Current ?? "", own.File), own.File, problems);
        if (bytes is null)
        {
            return new LevelToSend(place, "", "", $"Your level {own.Name} cannot be sent: {problems[0].Message}");
        }

        if (bytes.Length > maxBytes)
        {
            return new LevelToSend(place, "", "", $"Your level {own.Name} cannot be sent: it is {bytes.Length} bytes, more than the {maxBytes} that may be sent.");
        }

        return new LevelToSend(place, own.Name, System.Text.Encoding.UTF8.GetString(bytes), "");
    }

    public int? Take(string text, int maxBytes, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (LevelManager.IsInstanceNull)
        {
            problem = "there is no level list to play it in";
            return null;
        }

        var manager = LevelManager.Instance;
        if (_travelled != null && _travelledText == text && IndexOf(manager, _travelled) is { } kept)
        {
            problem = "";
            return kept + 1;
        }

        // Checked exactly as a file of the levels folder before anything is built.
        if (MatchSceneBuilder.ReadTravelling(text, maxBytes, out problem) is not { } data)
        {
            return null;
        }

        Drop();
        var builder = Builder ??= new LevelSceneBuilder(new Art.MatchMaterials());
        SceneObject? root = null;
        var holder = manager.SceneObject;
        World.LoadUnder(holder, () => root = builder.BuildLater(data, holder.Transform));
        var level = root!.GetComponent<Level>()!;
        level._isCustom = true;
        level._sourceFile = data.SourceFile;
        _travelled = level;
        _travelledText = text;
        var number = manager.AddLevel(level);
        Log.Info($"Online: the host's level {data.name} is played here as level {number}.");
        return number;
    }

    public void Drop()
    {
        if (_travelled is not { } level)
        {
            return;
        }

        _travelled = null;
        _travelledText = "";
        if (!LevelManager.IsInstanceNull)
        {
            LevelManager.Instance.RemoveLevel(level);
        }
    }

    private static int? IndexOf(LevelManager manager, Level level)
    {
        for (var i = 0; i < manager.Levels.Count; i++)
        {
            if (manager.Levels[i] == level)
            {
                return i;
            }
        }

        return null;
    }
}
