using System.Numerics;
using Turnball.Content.Art;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>One level built from a small file as the game builds it, alone in a world stepping one physics step a frame.</summary>
internal sealed class ProbePitch : IDisposable
{
    /// <summary>8 x 12 with cut corners, goals 3 wide, a blade at (3, 0), one footballer and one bot.</summary>
    public const string Json = """
        {
          "name": "Probe", "isTutor": false, "numbTutor": 0,
          "pitch": { "width": 8, "length": 12, "cornerCut": 1.5 },
          "goalWidth": 3, "walls": [], "corners": [ { "x": 3, "z": 0 } ],
          "ball": { "x": 0, "z": 0 },
          "footballers": [ { "x": -2, "z": -4 } ],
          "bots": [ { "x": 2, "z": 4 } ],
          "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
        }
        """;

    public ProbePitch(string json = Json)
    {
        Host = new HeadlessHost { FrameLength = 0.02f };
        Host.Build(w =>
        {
            GameLayers.Apply(w.Physics);
            var holder = new SceneObject(w, "Levels");
            Root = new LevelSceneBuilder(new MatchMaterials()).Build(LevelLoader.Parse(json, "probe.json"), holder.Transform);
        });
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; private set; } = null!;

    public PitchGuard Guard => Root.GetComponent<PitchGuard>()!;

    public SoftBall Ball => Root.GetComponentInChildren<SoftBall>()!;

    public SceneObject Piece(string name) => Root.Transform.Find(name)!.SceneObject;

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Host.Dispose();
}
