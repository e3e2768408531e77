using System.Numerics;
using Turnball.Engine.Rendering;

namespace Turnball.Game.Replay;

/// <summary>
/// Moves the match camera to a replay's own pose and back, smoothly, without owning the camera: the pose
/// it returns to is whatever the camera had before, and if anything else moves the camera meanwhile (a
/// new window shape refits the pitch) that becomes the pose to return to.
/// </summary>
public sealed class ReplayCameraBlend
{
    /// <summary>Seconds of real time for the way there and for the way back.</summary>
    public const float BlendSeconds = 0.45f;

    private Camera? _camera;
    private Vector3 _homeLocalPosition;
    private Quaternion _homeLocalRotation;
    private Vector3 _homeLocalScale;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private float _homeNear;
    private float _homeFieldOfView;
    private Vector3 _wrotePosition;
    private Quaternion _wroteRotation;
    private float _wroteNear;
    private float _wroteFieldOfView;
    private Vector3 _eye;
    private Quaternion _look;
    private float _near;
    private float _fieldOfView;
    private float _weight;
    private bool _there;
    private bool _away;

    /// <summary>The camera is away from its own pose, or on its way back.</summary>
    public bool IsAway => _away;

    /// <summary>How far along to the replay's pose: 0 at home, 1 there.</summary>
    public float Weight => _weight;

    public void Bind(Camera? camera) => _camera = camera;

    /// <summary>Heads for (or follows) this pose: the eye, its rotation, its near plane and field of view.</summary>
    public void Go(Vector3 eye, Quaternion look, float near, float fieldOfView)
    {
        if (_camera == null)
        {
            return;
        }

        if (!_away)
        {
            TakeHome(_camera);
            _away = true;
            _weight = 0f;
        }

        _there = true;
        _eye = eye;
        _look = look;
        _near = near;
        _fieldOfView = fieldOfView;
    }

    /// <summary>Heads back to the camera's own pose.</summary>
    public void Return() => _there = false;

    /// <summary>Puts the camera back at once (a level is left mid-replay).</summary>
    public void Snap()
    {
        _there = false;
        _weight = 0f;
        Tick(0f);
    }

    /// <summary>One frame of the blend, after everything else that frame has placed the camera.</summary>
    public void Tick(float realDelta)
    {
        var cam = _camera;
        if (!_away || cam == null)
        {
            return;
        }

        var t = cam.Transform;
        if (t.LocalPosition != _wrotePosition || t.LocalRotation != _wroteRotation || cam.Near != _wroteNear || cam.FieldOfView != _wroteFieldOfView)
        {
            TakeHome(cam);
        }

        // With reduced motion the camera cuts there and back instead of easing.
        var step = BlendSeconds > 0f && !Services.Accessibility.ReducedMotion ? realDelta / BlendSeconds : 1f;
        _weight = Math.Clamp(_weight + (_there ? step : -step), 0f, 1f);
        if (!_there && _weight <= 0f)
        {
            t.SetLocalPose(_homeLocalPosition, _homeLocalRotation, _homeLocalScale);
            cam.Near = _homeNear;
            cam.FieldOfView = _homeFieldOfView;
            _away = false;
            return;
        }

        // Ease in and out, so the camera neither jumps off nor lands with a bump.
        var s = _weight * _weight * (3f - (2f * _weight));
        t.Position = Vector3.Lerp(_homePosition, _eye, s);
        t.Rotation = Quaternion.Slerp(_homeRotation, _look, s);
        cam.Near = _homeNear + ((_near - _homeNear) * s);
        cam.FieldOfView = _homeFieldOfView + ((_fieldOfView - _homeFieldOfView) * s);
        _wrotePosition = t.LocalPosition;
        _wroteRotation = t.LocalRotation;
        _wroteNear = cam.Near;
        _wroteFieldOfView = cam.FieldOfView;
    }

    private void TakeHome(Camera cam)
    {
        var t = cam.Transform;
        _homeLocalPosition = t.LocalPosition;
        _homeLocalRotation = t.LocalRotation;
        _homeLocalScale = t.LocalScale;
        _homePosition = t.Position;
        _homeRotation = t.Rotation;
        _homeNear = cam.Near;
        _homeFieldOfView = cam.FieldOfView;
        _wrotePosition = _homeLocalPosition;
        _wroteRotation = _homeLocalRotation;
        _wroteNear = _homeNear;
        _wroteFieldOfView = _homeFieldOfView;
    }
}
