using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// The self-player's planner on a pitch with a block out from a side wall: every shot it plans, launched as the
/// self-player launches it, reaches the ball; a bank shot whose last leg runs into a block is no plan.
/// </summary>
[Collection("World")]
public sealed class BankShotTests
{
    /// <summary>6 x 14, goals 3 wide; a block from the left side wall to 0.8 left of the middle at z 0.</summary>
    private const string Pitch = """
        {
          "name": "Bank", "pitch": { "width": 6, "length": 14, "cornerCut": 0 },
          "goalWidth": 3, "walls": [ { "x": -1.9, "z": 0, "length": 2.2, "angle": 0 } ], "corners": [],
          "ball": { "x": 0, "z": 3 },
          "footballers": [ { "x": 0, "z": -3 } ],
          "bots": [ { "x": 2.2, "z": 6 } ],
          "giftArea": { "x": 0, "z": 0, "width": 2, "length": 2 }
        }
        """;

    // The block's faces are 0.175 either side of z 0; a ball resting on one lies 0.5 from the block's middle.
    [Theory]
    [InlineData("on the block's far face by the side wall, the footballer behind the block", -2.3f, 0.5f, -1.9f, -3f, false)]
    [InlineData("on the block's far face, the footballer behind the block near the wall", -1.6f, 0.5f, -2.5f, -2.5f, false)]
    [InlineData("on the block's far face by the side wall, the footballer beyond the block's end", -2.3f, 0.5f, 1.5f, -2f, false)]
    [InlineData("on the block's far face, 0.1 from the side wall", -2.6f, 0.5f, -1.9f, -3f, false)]
    [InlineData("by the side wall past the block", -2.6f, 2.5f, -1.9f, -3f, false)]
    [InlineData("on the block's near face by the side wall", -2.3f, -0.5f, 1.5f, -4f, true)]
    [InlineData("in the open past the block, the footballer beyond its end", -1.5f, 2.5f, 1.5f, -1.5f, true)]
    public void EveryPlannedShotReachesTheBall(string where, float ballX, float ballZ, float footX, float footZ, bool shotExpected)
    {
        using var pitch = new ProbePitch(Pitch);
        var footballer = pitch.Piece("Footballer1").GetComponent<FootBallPlayer>()!;
        var ball = pitch.Ball;
        ball.GetComponent<Body>()!.MovePosition(new Vector3(ballX, ball.Transform.Position.Y, ballZ));
        footballer.Body!.MovePosition(new Vector3(footX, footballer.Transform.Position.Y, footZ));
        var goal = pitch.Root.Transform.FindDeepChild("GoalgateB")!.Position;
        pitch.Host.Step(10);
        var start = ball.Transform.Position;

        var plan = PlayerShotPlanner.Plan(footballer, ball, goal);
        Assert.True(plan.Found || !shotExpected, $"{where}: no shot planned");
        if (!plan.Found)
        {
            return;
        }

        // Launched at full strength, as the self-player drags it.
        var gp = GameConfig.Instance!.GamePlay;
        footballer.Force(Vector3.Normalize(plan.Direction with { Y = 0f }) * gp.maxDistanceForce * gp.forcePower);
        var moved = 0f;
        for (var i = 0; i < 300 && moved < 0.3f; i++)
        {
            pitch.Host.Step(1);
            moved = MathF.Max(moved, ProbePitch.Flat(ball.Transform.Position - start).Length());
        }

        Assert.True(moved >= 0.3f, $"{where}: the planned shot {plan.Direction} (path {plan.Length:0.00} m) left the ball within {moved:0.00} m of {start}");
    }
}

/// <summary>
/// The self-player on a player's level with a ball resting on the far face of a block out from a side wall, a
/// footballer behind the block: it gets the ball moving within a few turns (round the block, not into it).
/// The bots stand and no gifts come, so only the self-player's shots can move the ball.
/// </summary>
[Collection("World")]
public sealed class PinnedBallTests : IDisposable
{
    /// <summary>
    /// 6 x 18 with blocks from alternate side walls every 3 m, the ball on the far face of the first (by the goal
    /// the footballers attack) 0.53 from the side wall, one footballer behind that block, the other beyond the third.
    /// </summary>
    private const string Pinned = """
        {
          "name": "Pinned",
          "pitch": { "width": 6, "length": 18, "cornerCut": 0 },
          "goalWidth": 3,
          "walls": [
            { "x": -1.9, "z": -5, "length": 2.2, "angle": 0 },
            { "x": 1.9, "z": -2, "length": 2.2, "angle": 0 },
            { "x": -1.9, "z": 1, "length": 2.2, "angle": 0 }
          ],
          "corners": [],
          "ball": { "x": -2.17, "z": -4.46 },
          "footballers": [ { "x": -1.19, "z": -7.5 }, { "x": -2.4, "z": 1.9 } ],
          "bots": [ { "x": 2.2, "z": 7 } ],
          "giftArea": { "x": 0, "z": 4, "width": 2, "length": 2 }
        }
        """;

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("turnball-pinned-");
    private readonly List<(Turnball.Game.Util.Item<Turnball.Game.Bots.BotAction> Item, int Chance)> _chances = new();

    public void Dispose()
    {
        foreach (var (item, chance) in _chances)
        {
            item.chance = chance;
        }

        Turnball.Engine.Logging.Log.CloseFile();
        Turnball.Engine.Storage.DataFolder.Close();
        _data.Delete(recursive: true);
    }

    [Fact]
    public void ABallRestingOnABlockFaceByASideWallIsMovedWithinAFewTurns()
    {
        var levels = Path.Combine(_data.FullName, Turnball.Content.Levels.MatchSceneBuilder.CustomFolderName);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "pinned.json"), Pinned);
        Assert.True(Turnball.Engine.Storage.DataFolder.Use(_data.FullName));
        using var host = new Turnball.Engine.Hosting.HeadlessHost { FrameLength = 0.02f };
        Turnball.Engine.Storage.Prefs.UseMemory();
        Turnball.Engine.Storage.Prefs.SetInt(Turnball.Game.Services.StorageKeys.LevelSaving, Directory.GetFiles(Turnball.Content.Levels.LevelLoader.DefaultFolder, "*.json").Length + 1);
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });

        // The bots only stand.
        foreach (var weights in Turnball.Engine.Assets.AssetDatabase.Loaded<Turnball.Game.Bots.BotChanceAction>())
        {
            foreach (var item in weights.ChanceAction.Concat(weights.ChanceActionWitoutGoal))
            {
                _chances.Add((item, item.chance));
                item.chance = item.objectRandom == Turnball.Game.Bots.BotAction.Stand ? 1 : 0;
            }
        }

        var player = AutoPlayer.AddTo(host.World);
        const int FewTurns = 3;
        SoftBall? ball = null;
        var start = Vector3.Zero;
        var moved = false;
        Assert.True(host.RunUntil(() =>
        {
            if (ball == null && LevelManager.Instance.CurrentLevel is { } level && level.SceneObject.Name == "Pinned" && player.Stats.Turns == 0)
            {
                ball = level.GetComponentInChildren<SoftBall>();
                start = ball!.Transform.Position;

                // No gifts: no power-up moves the ball either.
                foreach (var gifts in level.GetComponentsInChildren<Turnball.Game.Busters.BusterGiftSpawner>(includeInactive: true))
                {
                    gifts.Enabled = false;
                }
            }

            moved |= ball != null && ProbePitch.Flat(ball.Transform.Position - start).Length() > 1.5f;
            return moved || player.Stats.TurnsEnded >= FewTurns;
        }, 120 * 50), "the match never got going");

        Assert.Equal(0, player.Stats.PowerUpsTaken);
        Assert.True(moved, $"the ball still rests at {ball?.Transform.Position} after {player.Stats.TurnsEnded} turns");
    }
}
