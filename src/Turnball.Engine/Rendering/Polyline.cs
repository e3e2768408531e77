using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a ribbon facing the camera. Width and colour run from the
/// first point to the last.
/// </summary>
public sealed class Polyline : Component
{
    private Vector3[] _points = new Vector3[4];
    private int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            EnsureCapacity(value);
            for (var i = _count; i < value; i++)
            {
                _points[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    /// <summary>Points are world positions when true, else local to the transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours; reads the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Every other segment is left out, so evenly spaced points draw a dashed line.</summary>
    public bool Dashed { get; set; }

    /// <summary>Drawn after the whole scene with no depth test, so nothing in the scene hides it.</summary>
    public bool Overlay { get; set; }

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }

        _points[index] = position;
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }

        return _points[index];
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_points);
        _count = positions.Length;
    }

    /// <summary>The point as a world position, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    private void EnsureCapacity(int n)
    {
        if (_points.Length < n)
        {
            Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
        }
    }

    protected internal override void OnEnabled() => RenderList.Of(World).PolylineList.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).PolylineList.Remove(this);
}
