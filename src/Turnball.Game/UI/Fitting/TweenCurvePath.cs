using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Game.UI.Fitting;

/// <summary>Flies its object (a camera) along a curve through the given points, once or over and over.</summary>
public sealed class TweenCurvePath : Component
{
    public Vector3[] m_PathValues = Array.Empty<Vector3>();

    /// <summary>Seconds for one pass along the path.</summary>
    public float m_LoopDuration = 10f;

    public PathType _pathType = PathType.CatmullRom;

    private Tween? _tween;

    protected override void OnFirstFrame() => StartCameraLoop();

    /// <summary>Moves along the path endlessly, starting over at the first point each time.</summary>
    public void StartCameraLoop() => Start(-1);

    /// <summary>Moves along the path once.</summary>
    public void StartCameraMove() => Start(1);

    public void StopMove()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void Start(int loops)
    {
        StopMove();
        if (m_PathValues.Length == 0)
        {
            Log.Warning($"[TweenCurvePath] '{SceneObject.Name}' has no path points; it stays where it is.");
            return;
        }

        _tween = Transform.PathTo(m_PathValues, m_LoopDuration, _pathType)
            .SetEase(Ease.Linear)
            .SetLoops(loops, LoopType.Restart);
    }

    protected override void OnDestroyed() => StopMove();
}
