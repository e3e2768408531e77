using System.Runtime.CompilerServices;
using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;
using Turnball.Game.Services;

namespace Turnball.Desktop.Tests.Window;

/// <summary>A long session in the window: a level played and left leaves nothing of itself behind.</summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class LevelVisitsWindowTests : IDisposable
{
    private const int Levels = 4;
    private const int SettleFrames = 30;

    public LevelVisitsWindowTests()
    {
        XTestInput.HoldServer();
        StaticState.ResetAll();
    }

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// The self-player plays a turn on each of four levels, twice round, the levels changed as NEXT would: a level
    /// left is unreachable once the next has been left too (a piece kept by the aim, the replay, the renderer or an
    /// event keeps its whole level alive, and a session would hold every level it played), nothing destroyed is
    /// still counted on the GPU, and each level comes back with as many meshes, pictures and objects as before.
    /// </summary>
    [WindowFact]
    public void ALevelPlayedAndLeftLeavesNothingBehind()
    {
        using var window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Audio = false, FrameRateOverride = 0 });
        using var world = new World();
        using var host = new GameHost(window, world, new FixedFrameClock(1f / 60f));
        GameScene.Build(world, new GameOptions { Autoplay = true, Seed = 1 });
        var player = AutoPlayer.AddTo(world);
        var renderer = window.Renderer;
        var firstLap = new (int Meshes, int Textures, int Objects)[Levels + 1];
        var left = new Queue<(string Name, List<WeakReference> Pieces)>();
        for (var lap = 0; lap < 2; lap++)
        {
            for (var level = 1; level <= Levels; level++)
            {
                Load(host, level);

                // The level just left may linger in a slot the physics or the replay reuses for the next; the one
                // before it must be gone.
                if (left.Count == 2)
                {
                    var (name, pieces) = left.Dequeue();
                    Collect();
                    var alive = pieces.Count(w => w.IsAlive);
                    Assert.True(alive == 0, $"{alive} of the {pieces.Count} pieces of {name} are still reachable two levels later");
                }

                Assert.Equal(0, renderer.DestroyedUsers);
                var counts = (renderer.GpuMeshCount, renderer.TextureCount, Objects(world));
                if (lap == 0)
                {
                    firstLap[level] = counts;
                }
                else
                {
                    Assert.Equal(firstLap[level], counts);
                }

                // One turn of the self-player: it aims by dragging a footballer, as a player does.
                var turns = player.Stats.Turns;
                Assert.True(Until(host, () => player.Stats.Turns > turns && player.TurnAge < 0, 60 * 60), $"no turn was played on level {level}");
                left.Enqueue((LevelManager.Instance.CurrentLevel!.SceneObject.Name, Pieces(LevelManager.Instance.CurrentLevel!)));
            }
        }
    }

    /// <summary>The level stored as NEXT stores it, loaded behind the cover, and a moment of it.</summary>
    private static void Load(GameHost host, int level)
    {
        Prefs.SetInt(StorageKeys.LevelSaving, level);
        GameManager.Instance.LoadLevel();
        var name = $"Level{level:00}";
        Assert.True(
            Until(host, () => LevelManager.Instance.CurrentLevel is { } l && l.SceneObject.ActiveSelf && l.SceneObject.Name == name, 600),
            $"{name} did not load");
        for (var i = 0; i < SettleFrames; i++)
        {
            host.RunFrame();
        }
    }

    private static bool Until(GameHost host, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            host.RunFrame();
        }

        return condition();
    }

    /// <summary>Weak handles on every object and component under the level's root (kept out of the test's own frame).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Pieces(Level level)
    {
        var pieces = new List<WeakReference>();
        Add(level.Transform, pieces);
        return pieces;

        static void Add(Transform t, List<WeakReference> into)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                into.Add(new WeakReference(child.SceneObject));
                foreach (var c in child.SceneObject.Components)
                {
                    into.Add(new WeakReference(c));
                }

                Add(child, into);
            }
        }
    }

    private static void Collect()
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    private static int Objects(World world)
    {
        var n = 0;
        foreach (var root in world.Roots)
        {
            n += Count(root.Transform);
        }

        return n;

        static int Count(Transform t)
        {
            var c = 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                c += Count(t.GetChild(i));
            }

            return c;
        }
    }
}
