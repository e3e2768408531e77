/*
 * Builds a fixed pitch of box, sphere and capsule colliders once, then times a batch of capsule
 * casts through it from one standing point. Setup also works out the 360 cast directions, so no
 * trigonometry falls inside the measured time. The benchmark leaves the scene as it is, so each
 * invocation does the same work, and it returns its hit count so the casts cannot be optimised
 * away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Bench.Physics;

/// <summary>
/// The bots' worst planning case: 1801 capsule casts (one direct, then two and three legs for each of
/// 360 directions) in a pitch-sized scene of 30 colliders.
/// </summary>
[MemoryDiagnoser]
public class CapsuleCastBench
{
    /// <summary>
    /// A layer index, not a mask: the casts shift it, so 1 &lt;&lt; 8 = 256 selects the ball's
    /// layer alone.
    /// </summary>
    private const int BallLayer = 8;
    private HeadlessHost _host = null!;
    private Vector3[] _directions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameLength = 0.02f };
        _host.Build(_ =>
        {
            Static("Ground", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 20));
            Static("WallLeft", new Vector3(-6, 0.5f, 0), new Vector3(0.3f, 1, 20), "Border");
            Static("WallRight", new Vector3(6, 0.5f, 0), new Vector3(0.3f, 1, 20), "Border");
            Static("WallTopLeft", new Vector3(-4, 0.5f, 10), new Vector3(4, 1, 0.3f), "Border");
            Static("WallTopRight", new Vector3(4, 0.5f, 10), new Vector3(4, 1, 0.3f), "Border");
            Static("WallBottomLeft", new Vector3(-4, 0.5f, -10), new Vector3(4, 1, 0.3f), "Border");
            Static("WallBottomRight", new Vector3(4, 0.5f, -10), new Vector3(4, 1, 0.3f), "Border");
            Static("GoalA", new Vector3(0, 0.5f, 10.5f), new Vector3(4, 1, 1)).IsTrigger = true;
            Static("GoalB", new Vector3(0, 0.5f, -10.5f), new Vector3(4, 1, 1)).IsTrigger = true;
            Static("GoalBackA", new Vector3(0, 0.5f, 11.2f), new Vector3(4, 1, 0.3f), "Border");
            Static("GoalBackB", new Vector3(0, 0.5f, -11.2f), new Vector3(4, 1, 0.3f), "Border");
            for (var i = 0; i < 4; i++)
            {
                // The upper half of the index picks the side and its parity the end: i = 0 gives
                // (-5.5, -9.5), 1 gives (-5.5, 9.5), 2 gives (5.5, -9.5) and 3 gives (5.5, 9.5).
                var corner = Static($"Corner{i}", new Vector3(i < 2 ? -5.5f : 5.5f, 0.5f, i % 2 == 0 ? -9.5f : 9.5f), new Vector3(1, 1, 1));
                corner.SceneObject.AddComponent(new Body { IsKinematic = true });
            }

            var ball = new SceneObject("Ball");
            ball.Layer = BallLayer;
            ball.Transform.Position = new Vector3(0.5f, 0.3f, 3);
            ball.AddComponent(new SphereCollider { Radius = 0.3f });
            ball.AddComponent<Body>();
            for (var i = 0; i < 12; i++)
            {
                var piece = new SceneObject(i < 6 ? $"Player{i}" : $"Bot{i}");
                // Four columns 3 apart and three rows 5 apart: i = 5 is column 1, row 1, so x = 3
                // - 4.5 = -1.5 and z = 5 - 6 = -1.
                piece.Transform.Position = new Vector3((i % 4 * 3) - 4.5f, 0, (i / 4 * 5) - 6);
                piece.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.4f, Center = new Vector3(0, 0.7f, 0) });
                piece.AddComponent(new Body { Constraints = BodyConstraints.FreezeRotation });
            }

            Static("Gift", new Vector3(-2, 0.5f, 1), new Vector3(0.6f, 0.6f, 0.6f)).IsTrigger = true;
            Static("CenterPoint", new Vector3(0, 0.05f, 0), new Vector3(0.2f, 0.1f, 0.2f)).SceneObject.Layer = Layers.IgnoreCasts;
        });
        _host.Step(5);
        _directions = new Vector3[360];
        for (var i = 0; i < 360; i++)
        {
            // One direction per degree, of unit length and flat on the ground: i = 0 points along
            // +X and i = 90 along +Z.
            var a = i * MathF.PI / 180f;
            _directions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>All 1801 casts of one bot's plan search.</summary>
    [Benchmark]
    public int CapsuleCastsOfOnePlan()
    {
        // The same spot as piece 1 of the grid above, so the casts start where a footballer
        // stands.
        var start = new Vector3(-1.5f, 0, -6);
        // Centres of the capsule's end spheres, matching the pieces' colliders: height 1.4 and
        // radius 0.4 round a centre at 0.7 give 0.7 - 0.3 = 0.4 and 0.7 + 0.3 = 1.0.
        var bottom = start + new Vector3(0, 0.4f, 0);
        var top = start + new Vector3(0, 1.0f, 0);
        var hits = 0;
        // The direct shot: from (-1.5, -6) to the ball at (0.5, 3) is (2, 9) on the ground.
        if (Casts.CapsuleCast(bottom, top, 0.4f, Vector3.Normalize(new Vector3(2, 0, 9)), out _, float.MaxValue, 1 << BallLayer))
        {
            hits++;
        }

        // Five sweeps of 360 directions plus the direct cast make 1801. All sweeps start from the
        // same point, so they stand for the number of casts in a plan, not for the path of a
        // bounce.
        for (var leg = 0; leg < 5; leg++)
        {
            var mask = leg is 1 or 4 ? 1 << BallLayer : Casts.DefaultMask;
            foreach (var d in _directions)
            {
                if (Casts.CapsuleCast(bottom, top, 0.4f, d, out var hit, float.MaxValue, mask) && hit.SceneObject.CompareTag("Border"))
                {
                    hits++;
                }
            }
        }

        return hits;
    }

    /// <summary>
    /// Returns the collider, so a caller can make it a trigger or reach its object to set a layer
    /// or add a body.
    /// </summary>
    private static BoxCollider Static(string name, Vector3 position, Vector3 size, string tag = SceneObject.Untagged)
    {
        var so = new SceneObject(name) { Tag = tag };
        so.Transform.Position = position;
        return so.AddComponent(new BoxCollider { Size = size });
    }
}
