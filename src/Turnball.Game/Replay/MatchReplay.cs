using System.Collections;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Mathx;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.UI;

namespace Turnball.Game.Replay;

/// <summary>
/// Records every turn, one frame of poses per physics step, and plays stretches of it back: the last
/// turn when the player asks (REPLAY or R), and the seconds before every goal on its own, from a low
/// camera, while the match waits. A replay only moves what is drawn: the physics is held, the pieces
/// show recorded poses and get their real ones back, to the last bit, when it ends.
/// Nothing is recorded by a run that draws nothing, and goal replays play only while something draws.
/// </summary>
public sealed class MatchReplay : Singleton<MatchReplay>
{
    /// <summary>The longest stretch of a turn the ring holds; a longer turn replays its last this many seconds.</summary>
    public static float MaxTurnSeconds => MatchConfig.GamePlay.replayBufferSeconds;

    /// <summary>How much of the play before the ball crossed the line a goal replay shows.</summary>
    public static float GoalSeconds => MatchConfig.GamePlay.goalReplayBeforeSeconds;

    /// <summary>And after it, so the ball is seen in the net before the replay ends.</summary>
    public static float GoalTailSeconds => MatchConfig.GamePlay.goalReplayAfterSeconds;

    public static float GoalSpeed => MatchConfig.GamePlay.goalReplaySpeed;

    public static float SlowMotionSpeed => MatchConfig.GamePlay.replaySlowMotionSpeed;

    /// <summary>Real seconds of the live goal (the banner, the confetti) before its replay starts: the pause a goal always had.</summary>
    public static float GoalBeatSeconds => MatchConfig.GamePlay.goalReplayBeatSeconds;

    /// <summary>
    /// The low camera: this high over the scorer's end, this far behind its goal line. High enough that the
    /// scorer's own pieces near it stay under the picture instead of filling it.
    /// </summary>
    public const float EyeHeight = 2.8f;

    public const float EyeBehind = 1f;

    /// <summary>
    /// And this share of the half width off to one side, the one away from where the ball starts: straight
    /// behind, the shooter would stand between the camera and the ball.
    /// </summary>
    public const float EyeAside = 0.75f;

    /// <summary>The replay camera looks at a point this far from the ball towards the goal it went in.</summary>
    public const float LookToGoal = 0.35f;

    public const float ReplayFieldOfView = 40f;

    public const float ReplayNear = 0.1f;

    private const float LookFollowRate = 5f;

    // R ends it too, through its key binding.
    private static readonly Key[] s_skipTurnKeys = [Key.Escape, Key.Enter, Key.Space, Key.Backspace];
    private static Key[]? s_allKeys;

    /// <summary>The match camera the goal replay moves; the scene's camera unless the builder gave one.</summary>
    public Camera? _camera;

    /// <summary>The in-game screen's REPLAY button, which the R key presses.</summary>
    public Button? _replayButton;

    private readonly PoseRecording _recording = new();
    private readonly PoseRecording _real = new();
    private readonly ReplayCameraBlend _cameraBlend = new();
    private readonly List<Transform> _tracks = new();
    private readonly List<GoalGates> _goals = new();
    private readonly List<int> _pieceTracks = new();
    private int _scorerTrack = -1;
    private float _eyeHeight = EyeHeight;
    private Transform? _ball;
    private int _ballTrack = -1;
    private float _halfWidth = 4f;
    private float _eyeSide = -1f;
    private Routine? _recorder;
    private bool _recordingTurn;
    private bool _turnRecorded;
    private ReplayKind _kind;
    private bool _goalPending;
    private float _beatLeft;
    private int _goalFrame;
    private Action? _afterGoal;
    private double _position;
    private int _from;
    private int _to;
    private bool _slow;
    private int _startFrame;
    private int _endFrame = -1;
    private Transform? _goalEntered;
    private Transform? _goalOther;
    private Vector3 _lookPoint;
    private bool _lookSet;
    private Action? _onLevelReady;
    private Action? _onTurnLaunched;
    private Action? _onTurnEnded;
    private Action? _onBeforePlay;
    private Action? _onLeft;
    private Action? _onReplayKey;
    private KeyBinding? _replayKey;

    /// <summary>The poses of the turn being played or last played.</summary>
    public PoseRecording Recording => _recording;

    /// <summary>What is playing back right now.</summary>
    public ReplayKind Playing => _kind;

    public bool IsPlaying => _kind != ReplayKind.None;

    /// <summary>A goal was just scored and its replay starts after the live moment.</summary>
    public bool IsGoalReplayPending => _goalPending;

    public bool IsSlowMotion => _slow;

    /// <summary>The frame shown, with the share of the way to the next one in its fraction.</summary>
    public double ShownFrame => _position;

    internal int FromFrame => _from;

    public int ToFrame => _to;

    /// <summary>The camera is at the goal replay's pose or on its way there or back.</summary>
    public bool IsCameraAway => _cameraBlend.IsAway;

    /// <summary>The last turn has ended and can be shown again.</summary>
    public bool CanReplayTurn => _turnRecorded && _kind == ReplayKind.None && !_goalPending && _recording.FrameCount > 1;

    /// <summary>
    /// A replay shows, waits to, or ended this frame: the keys that end it do nothing else meanwhile
    /// (Escape does not also pause, Enter does not also start the next turn). Paused, the keys are the settings' own.
    /// </summary>
    public bool TakesKeys => !TurnPause.IsPaused && (_kind != ReplayKind.None || _goalPending || Time.FrameCount == _endFrame);

    /// <summary>Goals are shown again (the demo the game plays by itself moves straight on instead).</summary>
    public bool ShowsGoals { get; set; } = true;

    /// <summary>Recorded frames per second of playback.</summary>
    public float Speed => _kind == ReplayKind.Goal ? GoalSpeed : _slow ? SlowMotionSpeed : 1f;

    protected override void SetRefs() => _camera ??= World.FindFirstComponent<Camera>(includeInactive: true);

    protected override void OnEnabled()
    {
        _onLevelReady ??= OnLevelReady;
        _onTurnLaunched ??= OnTurnLaunched;
        _onTurnEnded ??= OnTurnEnded;
        _onBeforePlay ??= OnBeforePlay;
        _onLeft ??= OnLevelLeft;
        LevelManager.OnLevelReady += _onLevelReady;
        GameManager.onLevelPlay += _onTurnLaunched;
        GameManager.onLevelStop += _onTurnEnded;
        GameManager.onLevelBeforePlay += _onBeforePlay;
        GameManager.onGameReset += _onLeft;
        GameManager.onLevelCompleted += _onLeft;
        GameManager.onLevelFailed += _onLeft;
        _cameraBlend.Bind(_camera);
        _recorder = StartRoutine(RecordSteps());
        _onReplayKey ??= OnReplayKey;
        if (!KeyBindings.IsInstanceNull)
        {
            _replayKey = KeyBindings.Instance.Bind(Key.R, "R", "Replay the last turn, stop it", _onReplayKey);
        }
    }

    protected override void OnDisabled()
    {
        LevelManager.OnLevelReady -= _onLevelReady;
        GameManager.onLevelPlay -= _onTurnLaunched;
        GameManager.onLevelStop -= _onTurnEnded;
        GameManager.onLevelBeforePlay -= _onBeforePlay;
        GameManager.onGameReset -= _onLeft;
        GameManager.onLevelCompleted -= _onLeft;
        GameManager.onLevelFailed -= _onLeft;
        StopRoutine(_recorder);
        _recorder = null;
        if (_replayKey != null && !KeyBindings.IsInstanceNull)
        {
            KeyBindings.Instance.Unbind(_replayKey);
        }

        _replayKey = null;
        Abandon(snapCamera: true);
    }

    /// <summary>R: stops the last turn's replay, or presses REPLAY as a click would when it is on screen.</summary>
    private void OnReplayKey()
    {
        if (_kind == ReplayKind.Turn)
        {
            End();
        }
        else if (_kind == ReplayKind.None && !_goalPending && Time.FrameCount != _endFrame && !World.Input.PointerHeld)
        {
            ScreenKeys.Press(_replayButton);
        }
    }

    // ---- recording ----

    private IEnumerator RecordSteps()
    {
        while (true)
        {
            // After the step and its callbacks: a frame holds the poses that step left, a goal's included.
            yield return Wait.NextPhysicsStep;
            if (_recordingTurn)
            {
                _recording.Record();
            }
        }
    }

    /// <summary>Sizes the ring for this level's moving parts: every body, the ball's rolling model, every blade.</summary>
    private void OnLevelReady()
    {
        Abandon(snapCamera: true);
        _tracks.Clear();
        _goals.Clear();
        _pieceTracks.Clear();
        _ball = null;
        _ballTrack = -1;
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        if (level != null)
        {
            foreach (var body in level.GetComponentsInChildren<Body>(true))
            {
                if (body.GetComponent<IAimable>() != null)
                {
                    _pieceTracks.Add(_tracks.Count);
                }

                _tracks.Add(body.Transform);
            }

            _halfWidth = level.GetComponent<PitchGuard>() is { HalfWidth: > 0f } guard ? guard.HalfWidth : 4f;
            if (level.GetComponentInChildren<SoftBall>(true) is { } ball)
            {
                _ball = ball.Transform;
                _ballTrack = _tracks.IndexOf(ball.Transform);
                if (ball.Transform.Find("Model") is { } model)
                {
                    _tracks.Add(model);
                }
            }

            foreach (var corner in level.GetComponentsInChildren<Corner>(true))
            {
                if (corner.Blade != null)
                {
                    _tracks.Add(corner.Blade);
                }
            }

            _goals.AddRange(level.GetComponentsInChildren<GoalGates>(true));
        }

        var capacity = (int)MathF.Ceiling(MaxTurnSeconds / Time.FixedDeltaTime) + 1;
        _recording.Prepare(_tracks, capacity);
        _real.Prepare(_tracks, 1);
    }

    private void OnTurnLaunched()
    {
        Abandon(snapCamera: false);
        _turnRecorded = false;
        _recordingTurn = false;
        _recording.Clear();
        if (World.VisualOnlyWorkSkipped)
        {
            return;
        }

        // Frame 0 is the launch; every step of the turn adds one.
        _recording.Record();
        _recordingTurn = true;
    }

    private void OnTurnEnded()
    {
        if (!_recordingTurn)
        {
            return;
        }

        _recordingTurn = false;
        _turnRecorded = _recording.FrameCount > 1;
    }

    private void OnBeforePlay()
    {
        Abandon(snapCamera: false);
        _turnRecorded = false;
    }

    private void OnLevelLeft()
    {
        Abandon(snapCamera: false);
        _turnRecorded = false;
        _recordingTurn = false;
    }

    // ---- the last turn ----

    /// <summary>Plays the last turn from its launch, at normal speed; false when there is none to show.</summary>
    public bool PlayLastTurn()
    {
        // The key that just ended a replay does not start it again.
        if (!CanReplayTurn || Time.FrameCount == _endFrame)
        {
            return false;
        }

        Begin(ReplayKind.Turn, _recording.FirstFrame, _recording.FrameCount - 1);
        return true;
    }

    public void ToggleSlowMotion()
    {
        if (_kind == ReplayKind.Turn)
        {
            _slow = !_slow;
        }
    }

    /// <summary>A tap on the screen while a replay shows: slow motion on or off in a turn's, the end of a goal's.</summary>
    public void Tap()
    {
        if (_kind == ReplayKind.Turn)
        {
            ToggleSlowMotion();
        }
        else
        {
            Skip();
        }
    }

    /// <summary>Ends the replay (or the wait for a goal's) at once; the match goes on from where it stood.</summary>
    public void Skip()
    {
        if (_goalPending)
        {
            FinishGoal();
            return;
        }

        End();
    }

    // ---- goals ----

    /// <summary>
    /// Called on a goal: when a replay of it is to be shown, shows it and calls <paramref name="after"/> once
    /// it has ended or been skipped, and returns true; otherwise returns false and the caller goes on at
    /// once. Only while something draws, with replays switched on and the turn recorded.
    /// </summary>
    public bool PlayGoal(Action after)
    {
        ArgumentNullException.ThrowIfNull(after);
        if (!ShowsGoals || World.Renderer == null || !_recordingTurn || _recording.FrameCount < 2 || _goalPending || _kind != ReplayKind.None || !StorageManager.Instance.IsReplaysOn)
        {
            return false;
        }

        // The frame the goal's own step leaves is recorded just after its callbacks, so it is the next one.
        _goalFrame = _recording.FrameCount;
        PickGoalEnds();
        _afterGoal = after;
        _goalPending = true;
        _beatLeft = GoalBeatSeconds;
        return true;
    }

    private void PickGoalEnds()
    {
        _goalEntered = null;
        _goalOther = null;
        if (_ball == null)
        {
            return;
        }

        var ball = _ball.Position;
        var best = float.MaxValue;
        foreach (var g in _goals)
        {
            var d = Vector3.DistanceSquared(g.Transform.Position, ball);
            if (d < best)
            {
                best = d;
                _goalEntered = g.Transform;
            }
        }

        var far = -1f;
        foreach (var g in _goals)
        {
            var d = _goalEntered == null ? 0f : Vector3.DistanceSquared(g.Transform.Position, _goalEntered.Position);
            if (d > far)
            {
                far = d;
                _goalOther = g.Transform;
            }
        }
    }

    private void StartGoalReplay()
    {
        _goalPending = false;
        var step = Time.FixedDeltaTime;
        var from = Math.Max(_recording.FirstFrame, _goalFrame - (int)MathF.Round(GoalSeconds / step));
        var to = Math.Min(_recording.FrameCount - 1, _goalFrame + (int)MathF.Round(GoalTailSeconds / step));
        if (to - from < 2)
        {
            FinishGoal();
            return;
        }

        Begin(ReplayKind.Goal, from, to);
        _lookSet = false;
        _scorerTrack = ScorerTrack(from, Math.Min(_goalFrame, to));
        PickEye(from, to);
    }

    // ---- the goal camera's pose ----

    /// <summary>Heights over the pitch the goal camera may take, the low one first.</summary>
    private static readonly float[] s_eyeHeights = [EyeHeight, EyeHeight * 1.6f, EyeHeight * 2.3f];

    /// <summary>Shares of the usual way off to the side the goal camera may take: the usual side, the middle, the other side.</summary>
    private static readonly float[] s_eyeSides = [1f, 0f, -1f];

    /// <summary>How close to the line from the camera a piece's upright body may come before it counts as between (metres).</summary>
    private const float SightClearance = 0.55f;

    /// <summary>The height of a piece's middle over its feet, and of its top.</summary>
    private const float PieceMiddle = 0.65f;

    private const float PieceTop = 1.45f;

    /// <summary>Points along a line of sight at which it is tried against each piece's body.</summary>
    private const int SightSamples = 24;

    /// <summary>
    /// Picks the goal camera's side and height: of the poses it may take (either side of the line between the
    /// goals, low or higher), the one that keeps the ball and the scorer in the picture with no piece between
    /// on most frames of the replay; on a tie the low one on the side away from the ball.
    /// </summary>
    private void PickEye(int from, int to)
    {
        var away = SideAwayFromBall(from);
        _eyeSide = away;
        _eyeHeight = EyeHeight;
        if (_goalEntered == null || _goalOther == null || _ballTrack < 0)
        {
            return;
        }

        var best = -1;
        foreach (var height in s_eyeHeights)
        {
            foreach (var share in s_eyeSides)
            {
                var side = share * away;
                var clear = ClearFrames(side, height, from, to);
                if (clear > best)
                {
                    best = clear;
                    _eyeSide = side;
                    _eyeHeight = height;
                }
            }
        }
    }

    /// <summary>Frames (of every third of the replay) on which this pose sees the ball and the scorer whole, with no piece between.</summary>
    private int ClearFrames(float side, float height, int from, int to)
    {
        var clear = 0;
        for (var f = from; f <= to; f += 3)
        {
            var ball = TrackAt(f, _ballTrack);
            var eye = EyeFor(side, height);
            var look = Vector3.Lerp(new Vector3(ball.X, 0.3f, ball.Z), new Vector3(_goalEntered!.Position.X, 0.3f, _goalEntered.Position.Z), LookToGoal);
            if (!InPicture(eye, look, ball) || Blocked(f, eye, ball, -1))
            {
                continue;
            }

            if (_scorerTrack >= 0)
            {
                var scorer = TrackAt(f, _scorerTrack) + (Vector3.UnitY * PieceMiddle);
                if (!InPicture(eye, look, scorer) || Blocked(f, eye, scorer, _scorerTrack))
                {
                    continue;
                }
            }

            clear++;
        }

        return clear;
    }

    private Vector3 EyeFor(float side, float height)
    {
        var entered = _goalEntered!.Position;
        var other = _goalOther!.Position;
        var along = new Vector3(entered.X - other.X, 0f, entered.Z - other.Z);
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, along);
        return new Vector3(other.X, 0f, other.Z) + (along * -EyeBehind) + (right * (side * EyeAside * _halfWidth)) + (Vector3.UnitY * height);
    }

    /// <summary>Inside the goal camera's picture (with a margin), looking from <paramref name="eye"/> at <paramref name="look"/>.</summary>
    private bool InPicture(Vector3 eye, Vector3 look, Vector3 point)
    {
        var forward = look - eye;
        if (forward.LengthSquared() < 1e-6f)
        {
            return false;
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var d = point - eye;
        var z = Vector3.Dot(d, forward);
        if (z <= ReplayNear)
        {
            return false;
        }

        var screen = World.Screen;
        var aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        var tanV = MathF.Tan(ReplayFieldOfView * 0.5f * MathF.PI / 180f) * 0.9f;
        var tanH = tanV * aspect;
        return MathF.Abs(Vector3.Dot(d, up) / z) < tanV && MathF.Abs(Vector3.Dot(d, right) / z) < tanH;
    }

    /// <summary>A piece (other than <paramref name="except"/>) stands between the eye and the point at this frame.</summary>
    private bool Blocked(int frame, Vector3 eye, Vector3 point, int except)
    {
        var seg = point - eye;
        if (seg.LengthSquared() < 1e-6f)
        {
            return false;
        }

        foreach (var track in _pieceTracks)
        {
            if (track == except)
            {
                continue;
            }

            // The piece as an upright body from its feet to its top: any point of the line of sight (short of
            // its ends) that close to it is hidden behind it.
            var feet = TrackAt(frame, track);
            for (var i = 1; i < SightSamples; i++)
            {
                var p = eye + (seg * (i / (float)SightSamples));
                var y = Math.Clamp(p.Y, feet.Y, feet.Y + PieceTop);
                if (Vector3.Distance(p, new Vector3(feet.X, y, feet.Z)) < SightClearance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The piece that scored: the last one to touch the ball before the goal, as the recording shows it (the
    /// last frame a piece stood within touching distance of it); -1 when none came near.
    /// </summary>
    private int ScorerTrack(int from, int goal)
    {
        for (var f = goal; f >= from; f--)
        {
            var ball = TrackAt(f, _ballTrack);
            var nearest = -1;
            var best = 0.9f * 0.9f;
            foreach (var track in _pieceTracks)
            {
                var p = TrackAt(f, track);
                var d = new Vector2(p.X - ball.X, p.Z - ball.Z).LengthSquared();
                if (d < best)
                {
                    best = d;
                    nearest = track;
                }
            }

            if (nearest >= 0)
            {
                return nearest;
            }
        }

        return -1;
    }

    /// <summary>Where a track stood at a recorded frame, in the world.</summary>
    private Vector3 TrackAt(int frame, int track)
    {
        _recording.Read(frame, track, out var local, out _, out _);
        return _tracks[track].Parent is { } parent ? parent.TransformPoint(local) : local;
    }

    /// <summary>-1 or 1: the side of the line between the goals away from where the ball is at this frame.</summary>
    private float SideAwayFromBall(int frame)
    {
        if (_ballTrack < 0 || _ball == null || _goalEntered == null || _goalOther == null)
        {
            return -1f;
        }

        _recording.Read(frame, _ballTrack, out var local, out _, out _);
        var ball = _ball.Parent is { } parent ? parent.TransformPoint(local) : local;
        var other = _goalOther.Position;
        var along = _goalEntered.Position - other;
        var right = Vector3.Cross(Vector3.UnitY, new Vector3(along.X, 0f, along.Z));
        return Vector3.Dot(ball - other, right) > 0f ? -1f : 1f;
    }

    private void FinishGoal()
    {
        if (_goalPending)
        {
            _endFrame = Time.FrameCount;
        }

        _goalPending = false;
        var after = _afterGoal;
        _afterGoal = null;
        after?.Invoke();
    }

    // ---- playing ----

    private void Begin(ReplayKind kind, int from, int to)
    {
        _real.Clear();
        _real.Record();
        World.Physics.Held = true;
        _kind = kind;
        _from = from;
        _to = to;
        _position = from;
        _slow = false;
        _startFrame = Time.FrameCount;
    }

    /// <summary>The real poses back, the physics let go; a goal's replay hands the match back.</summary>
    private void End()
    {
        if (_kind == ReplayKind.None)
        {
            return;
        }

        var wasGoal = _kind == ReplayKind.Goal;
        _endFrame = Time.FrameCount;
        _real.Apply(0, 0f);
        World.Physics.Held = false;
        _kind = ReplayKind.None;
        _slow = false;
        if (wasGoal)
        {
            _cameraBlend.Return();
            FinishGoal();
        }
    }

    /// <summary>Stops whatever shows or waits without handing anything on: the match it belonged to is gone or moves on.</summary>
    private void Abandon(bool snapCamera)
    {
        _afterGoal = null;
        _goalPending = false;
        End();
        if (snapCamera)
        {
            _cameraBlend.Snap();
        }
        else
        {
            _cameraBlend.Return();
        }
    }

    protected override void OnUpdate()
    {
        // Paused: the replay, or the wait for it, stands still and the settings' clicks and keys are theirs.
        if (TurnPause.IsPaused)
        {
            return;
        }

        var dt = MathF.Min(Time.UnscaledDeltaTime, TimeState.MaximumDeltaTime);
        var input = World.Input;
        if (_goalPending)
        {
            if (input.PointerDown || AnyKeyPressed(input))
            {
                FinishGoal();
                return;
            }

            _beatLeft -= dt;
            if (_beatLeft <= 0f)
            {
                StartGoalReplay();
            }

            return;
        }

        // The frame a replay starts shows its first frame, whatever started it.
        if (_kind == ReplayKind.None || Time.FrameCount == _startFrame)
        {
            return;
        }

        if (_kind == ReplayKind.Goal ? AnyKeyPressed(input) : AnyPressed(input, s_skipTurnKeys))
        {
            End();
            return;
        }

        _position += dt / Time.FixedDeltaTime * Speed;
        if (_position > _to + 1e-4)
        {
            End();
        }
    }

    protected override void OnAfterUpdate()
    {
        var dt = MathF.Min(Time.UnscaledDeltaTime, TimeState.MaximumDeltaTime);
        if (_kind != ReplayKind.None)
        {
            ShowFrame();
            if (_kind == ReplayKind.Goal)
            {
                AimCamera(dt);
            }
        }

        // Last, so it sees where everything else put the camera this frame.
        _cameraBlend.Tick(dt);
    }

    private void ShowFrame()
    {
        var frame = (int)Math.Floor(_position + 1e-4);
        var blend = (float)(_position - frame);
        if (blend < 1e-4f)
        {
            blend = 0f;
        }

        if (frame >= _to)
        {
            frame = _to;
            blend = 0f;
        }

        _recording.Apply(Math.Max(frame, _from), blend);
    }

    /// <summary>From over the scorer's end, following the ball with a little lag, towards the goal it went in.</summary>
    private void AimCamera(float dt)
    {
        if (_goalEntered == null || _goalOther == null || _ball == null)
        {
            return;
        }

        var entered = _goalEntered.Position;
        var other = _goalOther.Position;
        var along = new Vector3(entered.X - other.X, 0f, entered.Z - other.Z);
        if (along.LengthSquared() < 1e-6f)
        {
            return;
        }

        var eye = EyeFor(_eyeSide, _eyeHeight);
        var ball = _ball.Position;
        var want = Vector3.Lerp(new Vector3(ball.X, 0.3f, ball.Z), new Vector3(entered.X, 0.3f, entered.Z), LookToGoal);
        _lookPoint = _lookSet ? Vector3.Lerp(_lookPoint, want, 1f - MathF.Exp(-LookFollowRate * dt)) : want;
        _lookSet = true;
        var look = MathUtil.LookRotation(_lookPoint - eye);
        _cameraBlend.Go(eye, look, ReplayNear, ReplayFieldOfView);
    }

    private static bool AnyPressed(InputState input, Key[] keys)
    {
        foreach (var k in keys)
        {
            if (input.IsKeyPressed(k))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyKeyPressed(InputState input) => AnyPressed(input, s_allKeys ??= Enum.GetValues<Key>());
}
