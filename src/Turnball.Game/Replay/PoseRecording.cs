using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Game.Replay;

/// <summary>
/// The poses of a level's moving parts, one frame per physics step, in a ring sized once: when a turn
/// runs longer than the ring holds, its oldest frames make room for the newest. A frame is the local
/// position, rotation and scale of every track, in track order.
/// </summary>
public sealed class PoseRecording
{
    private Transform[] _tracks = [];
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _scales = [];
    private int _trackCount;
    private int _capacity;
    private int _frameCount;

    /// <summary>The transforms recorded, in the order a frame holds them.</summary>
    internal ReadOnlySpan<Transform> Tracks => _tracks.AsSpan(0, _trackCount);

    internal int TrackCount => _trackCount;

    /// <summary>Frames the ring holds at most.</summary>
    public int Capacity => _capacity;

    /// <summary>Frames recorded since the last <see cref="Clear"/>, the overwritten ones included.</summary>
    public int FrameCount => _frameCount;

    /// <summary>The oldest frame still held.</summary>
    public int FirstFrame => Math.Max(0, _frameCount - _capacity);

    /// <summary>Records these tracks from now on, in a ring of <paramref name="capacity"/> frames; grows the storage only when it is too small.</summary>
    public void Prepare(IReadOnlyList<Transform> tracks, int capacity)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _trackCount = tracks.Count;
        if (_tracks.Length < _trackCount)
        {
            _tracks = new Transform[_trackCount];
        }

        for (var i = 0; i < _trackCount; i++)
        {
            _tracks[i] = tracks[i];
        }

        // Slots past the new count would keep the pieces of a level left long ago alive.
        Array.Clear(_tracks, _trackCount, _tracks.Length - _trackCount);

        _capacity = capacity;
        var size = _trackCount * capacity;
        if (_positions.Length < size)
        {
            _positions = new Vector3[size];
            _rotations = new Quaternion[size];
            _scales = new Vector3[size];
        }

        Clear();
    }

    public void Clear() => _frameCount = 0;

    /// <summary>Appends the tracks' poses as they stand now as the next frame.</summary>
    public void Record()
    {
        if (_trackCount == 0)
        {
            return;
        }

        var at = (_frameCount % _capacity) * _trackCount;
        for (var i = 0; i < _trackCount; i++)
        {
            var t = _tracks[i];
            _positions[at + i] = t.LocalPosition;
            _rotations[at + i] = t.LocalRotation;
            _scales[at + i] = t.LocalScale;
        }

        _frameCount++;
    }

    /// <summary>Whether this frame is still held.</summary>
    public bool Holds(int frame) => frame >= FirstFrame && frame < _frameCount;

    /// <summary>The pose of one track in a held frame.</summary>
    public void Read(int frame, int track, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (!Holds(frame) || (uint)track >= (uint)_trackCount)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame}, track {track} is not held");
        }

        var at = ((frame % _capacity) * _trackCount) + track;
        position = _positions[at];
        rotation = _rotations[at];
        scale = _scales[at];
    }

    /// <summary>
    /// Puts every track where it stood at <paramref name="frame"/> plus <paramref name="blend"/> (0 to 1) of
    /// the way to the next frame; at 0 the recorded pose exactly.
    /// </summary>
    public void Apply(int frame, float blend)
    {
        var next = blend > 0f && Holds(frame + 1) ? frame + 1 : frame;
        for (var i = 0; i < _trackCount; i++)
        {
            Read(frame, i, out var p, out var r, out var s);
            if (next != frame)
            {
                Read(next, i, out var p2, out var r2, out var s2);
                p = Vector3.Lerp(p, p2, blend);
                r = Quaternion.Normalize(Quaternion.Slerp(r, r2, blend));
                s = Vector3.Lerp(s, s2, blend);
            }

            _tracks[i].SetLocalPose(p, r, s);
        }
    }
}
