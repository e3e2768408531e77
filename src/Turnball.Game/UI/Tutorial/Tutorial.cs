using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Tutorial;

/// <summary>
/// On a tutorial level not yet won: a message and a hand that keeps dragging from the footballer
/// along the shot's pull-back, with a line on the pitch from the drag start to the hand. The first
/// press after the level starts hides it, and so does the first turn played (from the keyboard no
/// press comes, and once the pieces have moved the hand would drag from where nobody stands).
/// </summary>
public sealed class Tutorial : Component
{
    public WidgetRect? _hand;
    public SceneObject? _holder;
    public Text? _tutorText;
    public Polyline? line;
    public Camera? _camera;

    /// <summary>Height over the pitch of the plane the line is drawn in.</summary>
    public float _linePosZ = 1f;
    public List<PointsHand> _pointsTutor = new();

    private Tween? _handMoveTween;
    private PointsHand? _shownStep;
    private Vector3 _shownFrom;
    private Quaternion _shownTurn;
    private int _shownWidth;
    private int _shownHeight;
    private Action? _levelReady;
    private Action<Vector2>? _closeTutor;
    private Action? _setPos;
    private Action<int>? _levelLoaded;
    private Action? _turnStarted;

    /// <summary>The hand is moving (the tutorial is on screen).</summary>
    public bool IsShowing => _handMoveTween is { IsActive: true };

    private Camera? Cam => _camera != null ? _camera : Camera.Main;

    protected override void SetRefs()
    {
        _hand = SceneObject.FindDeepChild<WidgetRect>("Hand");
        _holder = SceneObject.FindDeepChild("Holder");
        _tutorText = SceneObject.FindDeepChild<Text>("TextL");
        line = GetComponent<Polyline>();

        // The scene's camera as built: the pass runs before any camera is switched on, so Camera.Main is none yet.
        _camera = World.FindFirstComponent<Camera>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        _levelReady ??= LevelReady;
        _closeTutor ??= CloseTutor;
        _setPos ??= SetPos;
        _levelLoaded ??= onLevelLoaded;
        _turnStarted ??= CloseTutor;
        GameManager.onLevelStarted += _levelReady;
        GameManager.onLevelLoaded += _levelLoaded;
        GameManager.onLevelBeforePlay += _turnStarted;
        InputManager.OnInputDown += _closeTutor;
        CloseTutor();
    }

    protected override void OnDisabled()
    {
        GameManager.onLevelStarted -= _levelReady;
        GameManager.onLevelLoaded -= _levelLoaded;
        GameManager.onLevelBeforePlay -= _turnStarted;
        InputManager.OnInputDown -= _closeTutor;
        killHandMove();
    }

    public void LevelReady()
    {
        // The hand teaches one player against the bots; two players taking turns would see it from the wrong end.
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        if (level == null || !level.isTutor || level.isComplete || FriendMatch.IsOn)
        {
            return;
        }

        var number = level.NumbTutor;
        if (number < 0 || number >= _pointsTutor.Count)
        {
            Log.Warning($"Tutorial step {number} of {level.SceneObject.Name} does not exist; no tutorial shown.");
            return;
        }

        _holder?.SetActive(true);
        var step = _pointsTutor[number];
        if (_tutorText is not null)
        {
            _tutorText.Value = step.Message ?? string.Empty;
        }

        MoveHand(step);
    }

    public void MoveHand(PointsHand step)
    {
        // A second level start (back from the power-up list) restarts the motion; the old one must not keep running.
        killHandMove();

        var cam = Cam;
        if (_hand is null || cam == null || step.startPoint == null)
        {
            return;
        }

        var start = step.startPoint.Transform.Position;
        if (line != null)
        {
            line.PositionCount = 2;
            var onPlane = new Vector3(start.X, _linePosZ, start.Z);
            line.SetPosition(0, onPlane);
            line.SetPosition(1, onPlane);
        }

        _shownStep = step;
        _shownFrom = cam.Transform.Position;
        _shownTurn = cam.Transform.Rotation;
        _shownWidth = World.Screen.Width;
        _shownHeight = World.Screen.Height;
        var startScreen = cam.WorldToScreenPoint(start);
        _hand.SetScreenPosition(new Vector2(startScreen.X, startScreen.Y));

        var path = step.pointsPath;
        var count = path?.Count ?? 0;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var p = path![i] != null ? cam.WorldToScreenPoint(path[i].Transform.Position) : startScreen;

            // Widgets live on the screen plane; the projection's depth would only skew the hand's transform.
            points[i] = new Vector3(p.X, p.Y, _hand.Transform.Position.Z);
        }

        _handMoveTween = _hand.Transform.PathTo(points, step.duration, PathType.Linear).SetLoops(-1).OnUpdate(_setPos!);
    }

    /// <summary>The hand's path is in screen points: when the camera is re-framed (the window turned or resized), it is drawn again.</summary>
    protected override void OnUpdate()
    {
        var cam = Cam;
        if (_shownStep != null && IsShowing && cam != null
            && (cam.Transform.Position != _shownFrom || cam.Transform.Rotation != _shownTurn
                || World.Screen.Width != _shownWidth || World.Screen.Height != _shownHeight))
        {
            MoveHand(_shownStep.Value);
        }
    }

    /// <summary>Stretches the line from the drag start to the point of the pitch under the hand.</summary>
    public void SetPos()
    {
        var cam = Cam;
        if (_hand is null || cam == null || line == null || line.PositionCount != 2)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(_hand.ScreenPosition);
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-5f)
        {
            return;
        }

        var t = (_linePosZ - ray.Origin.Y) / dy;
        if (t > 0f)
        {
            line.SetPosition(1, ray.GetPoint(t));
        }
    }

    public void CloseTutor(Vector2 position) => CloseTutor();

    /// <summary>
    /// Leaving through the settings closes the start popup during the reset, which counts as a level
    /// start; the fresh level then hides that stray tutorial until its own start.
    /// </summary>
    private void onLevelLoaded(int level) => CloseTutor();

    public void CloseTutor()
    {
        if (line != null)
        {
            line.PositionCount = 0;
        }

        _holder?.SetActive(false);
        killHandMove();
    }

    private void killHandMove()
    {
        _handMoveTween?.Kill();
        _handMoveTween = null;
        _shownStep = null;
    }
}
