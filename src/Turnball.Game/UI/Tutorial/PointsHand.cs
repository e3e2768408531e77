using Turnball.Engine.Scene;

namespace Turnball.Game.UI.Tutorial;

/// <summary>One tutorial step: its message and the drag the hand shows, from a start point along a path.</summary>
public struct PointsHand
{
    /// <summary>The step's number, for whoever edits the list; nothing reads it.</summary>
    public int mumbTutor;
    public string Message;

    /// <summary>Seconds for one run of the hand along the path.</summary>
    public float duration;
    public SceneObject? startPoint;
    public List<SceneObject>? pointsPath;
}
