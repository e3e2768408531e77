using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

/// <summary>
/// A game manager and a level manager holding a row of levels, each with one stand-in piece whose
/// motion the test switches. Popups are not part of this scene.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public LevelRig(int levels, Action<int, Level>? setUp = null)
    {
        Host = new HeadlessHost();
        Config = new GameConfig { Name = "GameConfig" };
        Config.GamePlay.timeToGo = 0.1f;
        AssetDatabase.Register(Config);
        Host.Build(_ =>
        {
            var managers = new SceneObject("Managers");
            Game = managers.AddComponent<GameManager>();
            new SceneObject("Transition", managers.Transform).AddComponent<GameTransition>();
            var holder = new SceneObject("Levels");
            Manager = holder.AddComponent<LevelManager>();
            for (var i = 0; i < levels; i++)
            {
                var so = new SceneObject($"L{i + 1}", holder.Transform);
                var level = so.AddComponent<Level>();
                setUp?.Invoke(i, level);
                Pieces.Add(new SceneObject("Piece", so.Transform).AddComponent<StandInPiece>());
                Levels.Add(level);
            }
        });
        GameManager.onLevelStop += () => Stops++;
    }

    public HeadlessHost Host { get; }

    public GameConfig Config { get; }

    public GameManager Game { get; private set; } = null!;

    public LevelManager Manager { get; private set; } = null!;

    public List<Level> Levels { get; } = new();

    public List<StandInPiece> Pieces { get; } = new();

    public int Stops { get; private set; }

    /// <summary>Start-up: the stored level is loaded on the second frame.</summary>
    public void Start() => Host.Step(2);

    /// <summary>Taps start-turn and steps to the frame on which the pieces were launched.</summary>
    public void PlayTurn(StandInPiece piece)
    {
        var before = piece.Plays;
        Game.OnBeforeLevelPlay();
        Assert.True(Host.RunUntil(() => piece.Plays > before, 120));
    }

    public void Dispose() => Host.Dispose();

    public sealed class StandInPiece : Component, IPlay, IReset, IStop, ICheked
    {
        public bool Moving { get; set; }

        public int Plays { get; private set; }

        public int ResetsCount { get; private set; }

        public int StopsCount { get; private set; }

        public void Play() => Plays++;

        public void Resets() => ResetsCount++;

        public void Stop() => StopsCount++;

        public bool IsSleep() => Moving;
    }
}
