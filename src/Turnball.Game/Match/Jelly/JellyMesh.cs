using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Game.Match.Jelly;

/// <summary>
/// Makes a piece wobble like jelly when it starts and stops. Each vertex chases its rigid position on a
/// damped spring; the lag is blended in by height, so the feet stay planted and the head sways.
/// </summary>
public sealed class JellyMesh : Component
{
    /// <summary>Weight of the wobble at the top of the piece (the blend is capped at 1).</summary>
    public float _intensity = 1f;

    public float _mass = 1f;

    public float _stiffness = 1f;

    /// <summary>Velocity kept per physics step (1 = never calms down).</summary>
    public float _damping = 0.75f;

    /// <summary>The rest shape: the renderer's own mesh.</summary>
    public Mesh? _originalMesh;

    public MeshRenderer? _renderer;

    /// <summary>
    /// For a figure made of several parts, each with its own wobble: the figure's root. The blend is then
    /// measured over <see cref="_rootBounds"/> (in the root's space) instead of this part alone, so the
    /// parts sway together like one body. Null measures this mesh on its own.
    /// </summary>
    public Transform? _boundsRoot;

    public Bounds _rootBounds;

    /// <summary>A jump further than this in one step is a teleport or a reset: the wobble starts afresh there.</summary>
    public float _snapDistance = 2f;

    private Mesh? _meshClone;
    private JellyVertex[]? _jv;
    private Vector3[]? _vertexArray;

    // World positions of the rest shape this step; also give the bounds the blend is measured in.
    private Vector3[]? _targets;
    private Vector3 _lastPosition;

    // Every vertex sits on its target and the object has not moved since: the drawn mesh is the
    // rest shape and stays so, so the step has nothing to do (pieces rest most of a turn).
    private bool _settled;
    private Matrix4x4 _lastToWorld;

    /// <summary>The mesh that is drawn and deformed (null before the first frame).</summary>
    internal Mesh? DrawnMesh => _meshClone;

    protected override void SetRefs()
    {
        _renderer = SceneObject.GetComponent<MeshRenderer>();
        _originalMesh = _renderer?.Mesh;
    }

    protected override void OnFirstFrame()
    {
        if (_renderer == null || _originalMesh is null)
        {
            Log.Warning($"[JellyMesh] '{SceneObject.Name}' has no mesh renderer with a mesh; it does not wobble.");
            Enabled = false;
            return;
        }

        if (World.VisualOnlyWorkSkipped)
        {
            // Nothing draws the copy; it is made at the first step that draws (pieces made during play).
            return;
        }

        _meshClone = _originalMesh.Clone();
        _meshClone.Dynamic = true;
        _renderer.Mesh = _meshClone;

        var rest = _originalMesh.Vertices;
        var toWorld = Transform.LocalToWorld;
        _jv = new JellyVertex[rest.Length];
        for (var i = 0; i < rest.Length; i++)
        {
            _jv[i] = new JellyVertex(i, Vector3.Transform(rest[i], toWorld));
        }

        _vertexArray = new Vector3[rest.Length];
        _targets = new Vector3[rest.Length];
        _lastPosition = Transform.Position;
        _settled = false;
    }

    protected override void OnClonedFrom(Component source)
    {
        base.OnClonedFrom(source);

        // A copy simulates its own vertices from its own first frame.
        _meshClone = null;
        _jv = null;
        _vertexArray = null;
        _targets = null;
    }

    protected override void OnStep()
    {
        // The wobble only changes the drawn mesh; a run that draws nothing leaves the rest shape in place.
        if (World.VisualOnlyWorkSkipped || Services.Accessibility.ReducedMotion)
        {
            return;
        }

        if (_jv is null && _renderer != null && _originalMesh is not null)
        {
            // The piece started while nothing was drawn.
            OnFirstFrame();
            return;
        }

        if (_jv is null || _vertexArray is null || _targets is null || _meshClone is null || _originalMesh is null)
        {
            return;
        }

        var rest = _originalMesh.Vertices;
        if (rest.Length != _vertexArray.Length || _meshClone.Vertices.Length != rest.Length)
        {
            // The rest shape was swapped for one of another size: start the simulation over.
            OnFirstFrame();
            return;
        }

        var toWorld = Transform.LocalToWorld;
        if (_settled && toWorld == _lastToWorld)
        {
            return;
        }

        _lastToWorld = toWorld;
        Array.Copy(rest, _vertexArray, rest.Length);

        var hasInverse = Matrix4x4.Invert(toWorld, out var toLocal);
        var bottom = float.MaxValue;
        var top = float.MinValue;
        for (var i = 0; i < rest.Length; i++)
        {
            var w = Vector3.Transform(rest[i], toWorld);
            _targets[i] = w;
            bottom = MathF.Min(bottom, w.Y);
            top = MathF.Max(top, w.Y);
        }

        if (_boundsRoot != null)
        {
            var figure = _rootBounds.Transformed(_boundsRoot.LocalToWorld);
            bottom = figure.Min.Y;
            top = figure.Max.Y;
        }

        // Without this a piece put back on its spot would smear across the pitch on its way there.
        var position = Transform.Position;
        var teleported = Vector3.DistanceSquared(position, _lastPosition) > _snapDistance * _snapDistance;
        _lastPosition = position;

        var height = top - bottom;
        var allAtRest = true;
        for (var n = 0; n < _jv.Length; n++)
        {
            var v = _jv[n];
            var target = _targets[v.ID];
            if (teleported)
            {
                v.Position = target;
                v.velocity = Vector3.Zero;
                v.Force = Vector3.Zero;
            }
            else
            {
                v.Shake(target, _mass, _stiffness, _damping);
                allAtRest &= v.Position == target;
            }

            // A flat piece has no height to blend over; it stays rigid.
            var t = height > 1e-6f ? Math.Clamp(_intensity * (1f - ((top - target.Y) / height)), 0f, 1f) : 0f;
            if (t == 0f || v.Position == target)
            {
                // Still or planted: the rest shape exactly, with no rounding from the round trip.
                continue;
            }

            var local = hasInverse ? Vector3.Transform(v.Position, toLocal) : Transform.InverseTransformPoint(v.Position);
            var r = _vertexArray[v.ID];
            _vertexArray[v.ID] = r + ((local - r) * t);
        }

        Array.Copy(_vertexArray, _meshClone.Vertices, _vertexArray.Length);
        _meshClone.MarkChanged();

        if (allAtRest)
        {
            // A vertex that has come to rest keeps no leftover drift for the next start.
            for (var n = 0; n < _jv.Length; n++)
            {
                _jv[n].velocity = Vector3.Zero;
            }
        }

        _settled = allAtRest;
    }
}
