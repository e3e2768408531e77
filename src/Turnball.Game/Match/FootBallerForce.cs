using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// Aiming like a slingshot: press on one of the player's footballers, drag away from it, release.
/// The shot points away from the finger, its strength grows with the distance on the pitch up to a
/// limit, and the power slider can change it afterwards. Shots launch when the turn starts. Against a
/// friend the same control aims the pieces of whichever side's step it is (<see cref="AimingSide"/>).
/// </summary>
public sealed partial class FootBallerForce : Component
{
    public Camera? _camera;
    public SliderColorChange? _powerSlider;

    private bool _played;
    private bool _onPckedByMouse;
    private bool _picked;
    private bool _pickedForSlider;
    private IAimable? _pickedPlayer;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private Vector3 _lastPoint;
    private Vector3 _directForce;

    private Action<Vector2>? _onDown;
    private Action<Vector2>? _onUp;
    private Action<Vector2>? _onDragDelta;
    private Action<float>? _onSlider;
    private Action<IAimable>? _onPickedReset;
    private Action? _onStepChanged;
    private Action? _onLevelReady;

    public bool IsAimAllowed => _played;

    public bool IsPicked => _picked;

    public bool IsPickedForSlider => _pickedForSlider;

    /// <summary>The selected piece: one of the aiming side's (a footballer, or an orange piece for player 2).</summary>
    public IAimable? PickedPlayer => _pickedPlayer;

    /// <summary>The side whose pieces a press selects now (player 2's orange side in their aim step against a friend).</summary>
    public static GoalGateType AimingSide => FriendMatch.AimingSide;

    public Vector3 LastPoint => _lastPoint;

    public Vector3 DirectForce => _directForce;

    /// <summary>The strength the power slider shows: the drag's while dragging, the slider's after.</summary>
    public float CurrentStrength => _powerSlider?.slider is { } s ? s.Value : 0f;

    internal Vector3 RayOrigin => _rayOrigin;

    internal Vector3 RayDirection => _rayDirection;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    private Camera? Cam => _camera != null ? _camera : Camera.Main;

    // The scene's camera as built: the pass runs before any camera is switched on, so Camera.Main is none yet.
    protected override void SetRefs() => _camera = World.FindFirstComponent<Camera>(includeInactive: true);

    protected override void OnCreated()
    {
        if (_powerSlider?.slider is { } s)
        {
            s.MaxValue = gamePlay.maxDistanceForce * gamePlay.forcePower;
            _onSlider ??= OnSliderChanged;
            s.OnValueChanged.AddListener(_onSlider);
        }
    }

    protected override void OnEnabled()
    {
        _played = true;
        _lastPoint = Vector3.Zero;
        _onDown ??= OnInputDown;
        _onUp ??= OnInputUp;
        _onDragDelta ??= OnDragDelta;
        _onStepChanged ??= OnFriendStepChanged;
        _onLevelReady ??= OnLevelReady;
        InputManager.OnInputDown += _onDown;
        InputManager.OnDragDelta += _onDragDelta;
        InputManager.OnInputUp += _onUp;
        GameManager.onLevelBeforePlay += OnLevelPlay;
        GameManager.onLevelPlay += OnLevelPlay;
        GameManager.onLevelStop += OnlevelStop;
        LevelManager.OnLevelReady += _onLevelReady;
        FriendMatch.onStepChanged += _onStepChanged;
    }

    protected override void OnDisabled()
    {
        InputManager.OnInputDown -= _onDown;
        InputManager.OnDragDelta -= _onDragDelta;
        InputManager.OnInputUp -= _onUp;
        GameManager.onLevelBeforePlay -= OnLevelPlay;
        GameManager.onLevelPlay -= OnLevelPlay;
        GameManager.onLevelStop -= OnlevelStop;
        LevelManager.OnLevelReady -= _onLevelReady;
        FriendMatch.onStepChanged -= _onStepChanged;
    }

    protected override void OnDestroyed()
    {
        if (_onSlider != null && _powerSlider?.slider is { } s)
        {
            s.OnValueChanged.RemoveListener(_onSlider);
        }
    }

    private Vector2 Pointer => World.Input.PointerPosition;

    private void OnInputDown(Vector2 payload)
    {
        _ = payload;
        var cam = Cam;
        if (!_played || cam == null || !FriendMatch.IsAimingOpen)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(Pointer);
        _rayOrigin = ray.Origin;
        _rayDirection = ray.Direction;
        var side = AimingSide;
        if (Casts.SphereCast(_rayOrigin, gamePlay.sphereRadius, _rayDirection, out var hit, float.PositiveInfinity, AimTargets.MaskFor(side))
            && hit.SceneObject.GetComponent<IAimable>() is { } footballer
            && footballer.Side == side
            && hit.SceneObject.GetComponent<IStun>() is not { IsStuned: true })
        {
            _onPckedByMouse = true;
            _picked = true;
            _pickedForSlider = true;
            Watch(footballer);
            _powerSlider?.SceneObject.SetActive(true);
        }
    }

    private void OnDragDelta(Vector2 payload)
    {
        _ = payload;
        var cam = Cam;
        if (!_played || !_picked || _pickedPlayer == null || cam == null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(Pointer);
        if (!Casts.Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, gamePlay.groundLayer))
        {
            return;
        }

        AimAt(_pickedPlayer, hit.Point);
    }

    /// <summary>One aim step: the aim point, the shot direction, the two lines and the slider (the keys aim through here too).</summary>
    private void AimAt(IAimable footballer, Vector3 aimPoint)
    {
        _lastPoint = aimPoint;
        var pos = footballer.Transform.Position;
        _directForce = AwayFrom(_lastPoint, pos);
        var path = footballer.drawPath;
        if (path != null)
        {
            path.SetLinePos1(pos);
            path.SetSightLine(_lastPoint, _directForce, gamePlay.aimSightHeight);
        }

        // The slider's top is a full shot as the configuration stands now (the tuning panel can change it in play).
        if (_powerSlider?.slider is { } s)
        {
            s.MaxValue = gamePlay.maxDistanceForce * gamePlay.forcePower;
        }

        _powerSlider?.SetValue(Strength(pos, _lastPoint));
    }

    private void OnInputUp(Vector2 payload)
    {
        _ = payload;
        if (!_played || !_picked || _pickedPlayer == null)
        {
            return;
        }

        Release(_pickedPlayer);
    }

    /// <summary>The end of a drag: the shot is stored and the slider may change it from here on.</summary>
    private void Release(IAimable footballer)
    {
        _onPckedByMouse = false;
        if (_directForce.Length() == 0f)
        {
            UnSelect();
            return;
        }

        var pos = footballer.Transform.Position;
        var dir = AwayFrom(_lastPoint, pos);
        footballer.SetForceVector(dir * Strength(pos, _lastPoint));
        _aimPoints[footballer] = _lastPoint;
        _picked = false;
    }

    private void OnSliderChanged(float value)
    {
        // A footballer only picked out (Tab) has no direction yet: the slider alone does not arm it.
        if (!_pickedForSlider || _onPckedByMouse || _pickedPlayer == null || _directForce == Vector3.Zero)
        {
            return;
        }

        _pickedPlayer.SetForceVector(_directForce * value);

        // The pull line's end goes back as far as a drag giving this strength would reach, so the line and
        // the arrow follow the slider (the value is a strength: per metre of pull it is forcePower).
        var pull = gamePlay.forcePower > 0f ? value / gamePlay.forcePower : 0f;
        var pos = _pickedPlayer.Transform.Position;
        var back = new Vector3(_directForce.X, 0f, _directForce.Z);
        back = back.LengthSquared() > 1e-10f ? Vector3.Normalize(back) : Vector3.Zero;
        var end = pos - (back * pull);
        end.Y = _lastPoint.Y;
        _pickedPlayer.drawPath?.SetSightLine(end, _directForce, gamePlay.aimSightHeight);
    }

    private void OnLevelPlay()
    {
        _played = false;
        UnSelect();
        Watch(null);
    }

    // Against a friend every hand-over ends the selection: the next player starts with nothing picked.
    private void OnFriendStepChanged()
    {
        UnSelect();
        _onPckedByMouse = false;
        Watch(null);
    }

    /// <summary>Follows the aimed footballer: when it is reset (moved to the centre, say), its aim and the slider go.</summary>
    private void Watch(IAimable? footballer)
    {
        if (_pickedPlayer == footballer)
        {
            return;
        }

        _onPickedReset ??= OnPickedReset;
        if (_pickedPlayer != null)
        {
            _pickedPlayer.onResets -= _onPickedReset;
        }

        _pickedPlayer = footballer;
        if (footballer != null)
        {
            footballer.onResets += _onPickedReset;
        }
    }

    private void OnPickedReset(IAimable footballer)
    {
        UnSelect();
        _onPckedByMouse = false;
        Watch(null);
    }

    private void OnlevelStop() => _played = true;

    /// <summary>
    /// A level (re)loaded: its pieces start without a shot, so no aim point is worth keeping, and none may be
    /// kept for the pieces of a level taken down, or that whole level would live on through them.
    /// </summary>
    private void OnLevelReady()
    {
        _played = true;
        _aimPoints.Clear();
        if (_pickedPlayer != null && !LevelManager.IsInstanceNull && LevelManager.Instance.CurrentLevel is { } level
            && !_pickedPlayer.Transform.IsChildOf(level.Transform))
        {
            UnSelect();
            _onPckedByMouse = false;
            Watch(null);
        }
    }

    private void UnSelect()
    {
        if (_picked && _pickedPlayer != null)
        {
            _pickedPlayer.drawPath?.UnSelected();
        }

        _lastPoint = Vector3.Zero;
        _picked = false;
        _pickedForSlider = false;
        _directForce = Vector3.Zero;
        _powerSlider?.SceneObject.SetActive(false);
    }

    /// <summary>The shot direction for an aim point: away from it, of length 1 (zero when on the footballer).</summary>
    public static Vector3 AwayFrom(Vector3 aimPoint, Vector3 footballer)
    {
        var diff = aimPoint - footballer;
        return diff.Length() > 0.00001f ? -Vector3.Normalize(diff) : Vector3.Zero;
    }

    /// <summary>The shot strength for an aim point: the horizontal distance, capped, times the power per unit.</summary>
    public static float Strength(Vector3 footballer, Vector3 aimPoint) =>
        MathF.Min(gamePlay.maxDistanceForce, footballer.DistanceWitoutY(aimPoint)) * gamePlay.forcePower;
}
