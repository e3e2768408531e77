using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// The self-player's ways round the walls, on a grid of the spots where a piece (a footballer, or the ball) fits
/// between the level's walls, blocks and blades, made once per level; the searches reuse its arrays, so a turn's
/// route allocates nothing. For the ball: when a block stands between it and the goal, the farthest point of its
/// own way to the goal that it rolls to in a straight line is where a shot drives it next, so it goes round the
/// blocks over a few turns. For a footballer: when no footballer has a shot and the nearest one's way to the ball
/// is clearly longer than the straight line (a block between), the one whose way is shortest runs to the farthest
/// point of that way it reaches in a straight line (round a block's end, through the gap between two).
/// </summary>
public sealed class SelfPlayRoute
{
    private const string BorderTag = nameof(TagsEnum.Border);
    private const int Unreached = int.MaxValue;

    // The grid, in the pitch's own frame (x across, z along), and the level it was made for.
    private Level? _level;
    private PitchGuard? _guard;
    private float _cell;
    private float _room;
    private int _columns;
    private int _rows;
    private float _x0;
    private float _z0;
    private bool[] _free = [];
    private int[] _distance = [];
    private int[] _queue = [];
    private int[] _path = [];

    // The footballers' grid spread from the ball at this spot, and how near a footballer is when it touches it.
    private bool _spread;
    private Vector2 _spreadAt;
    private float _touch;

    // The walls as footprints on the ground: centre, axis across and half sizes in the pitch's frame.
    private readonly List<(Vector2 Centre, Vector2 Axis, Vector2 Half)> _boxes = new();
    private readonly List<(Vector2 Centre, float Radius)> _rounds = new();
    private readonly List<BoxCollider> _boxColliders = new();
    private readonly List<Corner> _blades = new();

    private readonly bool _forBall;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    /// <summary>A grid of where the ball fits (<paramref name="forBall"/>) or where a footballer does.</summary>
    public SelfPlayRoute(bool forBall) => _forBall = forBall;

    /// <summary>A new level (or none): its grid is made when first asked for, and nothing of the last one is held.</summary>
    public void Forget()
    {
        _level = null;
        _guard = null;
        _spread = false;
    }

    /// <summary>
    /// Whether the footballer's way round the walls to <paramref name="ball"/> is longer than its straight line to
    /// it by more than <c>selfPlayRouteDetour</c>: a wall, block or blade stands between (a wall it only grazes
    /// on the way, or a piece, does not count).
    /// </summary>
    public bool Detoured(Level level, FootBallPlayer footballer, SoftBall ball)
    {
        if (!Ready(level, ball))
        {
            return false;
        }

        var cell = NearestFree(Local(footballer.Transform.Position));
        return cell >= 0 && Detour(cell, footballer, ball) > gamePlay.selfPlayRouteDetour;
    }

    /// <summary>The way's length from the cell less the straight line's, in metres (both counted in grid steps).</summary>
    private float Detour(int cell, FootBallPlayer footballer, SoftBall ball)
    {
        if (_distance[cell] == Unreached)
        {
            return float.MaxValue;
        }

        var d = Local(footballer.Transform.Position) - Local(ball.Transform.Position);
        var straight = MathF.Max(0f, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) - _touch);
        return (_distance[cell] * _cell) - straight;
    }

    /// <summary>The grid made and spread from the ball where it lies now (once per ball spot).</summary>
    private bool Ready(Level level, SoftBall ball)
    {
        if (_forBall || !Build(level) || level.footBallerPlayer.Count == 0 || level.footBallerPlayer[0]._collider is not CapsuleCollider shape)
        {
            return false;
        }

        var at = Local(ball.Transform.Position);
        if (_spread && Vector2.Distance(at, _spreadAt) < 0.01f)
        {
            return true;
        }

        _touch = ball.Radius + shape.Radius + _cell;
        _spread = Spread(at, ball.Radius + shape.Radius);
        _spreadAt = at;
        return _spread;
    }

    /// <summary>
    /// The footballer (other than <paramref name="skip"/>, unless it is the only one with a way) whose way round the
    /// walls to <paramref name="ball"/> is shortest, and the direction of its run: at <paramref name="target"/> when
    /// nothing stands between, else to the farthest point of its way it reaches in a straight line. False when no
    /// footballer has a way.
    /// </summary>
    public bool RunRound(Level level, IReadOnlyList<FootBallPlayer> footballers, SoftBall ball, Vector3 target, FootBallPlayer? skip,
        out FootBallPlayer? runner, out Vector3 direction)
    {
        runner = null;
        direction = Vector3.Zero;
        if (!Ready(level, ball))
        {
            return false;
        }

        var best = Unreached;
        var start = -1;
        for (var pass = 0; pass < 2 && runner == null; pass++)
        {
            for (var i = 0; i < footballers.Count; i++)
            {
                var f = footballers[i];
                if (f == null || !f.SceneObject.ActiveInHierarchy || f._collider is not CapsuleCollider || (pass == 0 && f == skip))
                {
                    continue;
                }

                var cell = NearestFree(Local(f.Transform.Position));
                if (cell >= 0 && _distance[cell] < best)
                {
                    (best, start, runner) = (_distance[cell], cell, f);
                }
            }
        }

        if (runner == null || runner._collider is not CapsuleCollider own)
        {
            runner = null;
            return false;
        }

        var from = runner.Transform.Position;
        if (Detour(start, runner, ball) <= gamePlay.selfPlayRouteDetour)
        {
            direction = Flat(target - from);
            return direction != Vector3.Zero;
        }

        // Down the way to the ball; the farthest of its points the footballer reaches straight is the run's end.
        var length = Path(start);

        for (var k = length - 1; k > 0; k--)
        {
            var to = World(_path[k], from.Y) - from;
            var far = Ground(to);
            if (far < _cell)
            {
                break;
            }

            if (!FirstHit(own, from, to, out var hit) || hit.Distance >= far - (_cell * 0.5f)
                || hit.Collider.SceneObject == ball.SceneObject)
            {
                direction = Flat(to);
                return true;
            }
        }

        runner = null;
        return false;
    }

    /// <summary>
    /// Where the ball should be driven: at <paramref name="goal"/> when nothing but open pitch lies between (false),
    /// else (true) at the farthest point of its way round the walls to the goal that it rolls to in a straight line.
    /// Only the level's walls, blocks and blades count; the pieces move.
    /// </summary>
    public bool BallAim(Level level, SoftBall ball, Vector3 goal, out Vector3 aim)
    {
        aim = goal;
        if (!_forBall || !Build(level))
        {
            return false;
        }

        var at = ball.Transform.Position;
        var from = Local(at);
        var to = Local(goal);
        var reach = ball.Radius + gamePlay.selfPlayRouteGoalReach;
        var line = to - from;
        if (line.Length() <= reach || LineFree(from, to - (Vector2.Normalize(line) * reach)))
        {
            return false;
        }

        if (!Spread(to, reach))
        {
            return false;
        }

        var start = NearestFree(from);
        if (start < 0 || _distance[start] == 0)
        {
            return false;
        }

        var length = Path(start);
        for (var k = length - 1; k > 0; k--)
        {
            var point = Centre(_path[k]);
            if (Vector2.Distance(point, from) < _cell)
            {
                break;
            }

            if (LineFree(from, point))
            {
                aim = World(_path[k], at.Y);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the straight line between two spots of the pitch runs over free cells only (the first cell's width
    /// and the piece's room about <paramref name="from"/> aside: a piece resting by a wall starts off a cell that is not free).
    /// </summary>
    private bool LineFree(Vector2 from, Vector2 to)
    {
        var line = to - from;
        var length = line.Length();
        var skip = _room + _cell;
        for (var t = skip; t <= length; t += _cell * 0.5f)
        {
            var p = from + (line * (t / length));
            var col = (int)MathF.Floor((p.X - _x0) / _cell);
            var row = (int)MathF.Floor((p.Y - _z0) / _cell);
            if (col < 0 || row < 0 || col >= _columns || row >= _rows || !_free[(row * _columns) + col])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The cells from <paramref name="start"/> down to the search's source, into the path array; their count.</summary>
    private int Path(int start)
    {
        var length = 0;
        for (var cell = start; cell >= 0 && length < _path.Length; cell = Downhill(cell))
        {
            _path[length++] = cell;
            if (_distance[cell] == 0)
            {
                break;
            }
        }

        return length;
    }

    /// <summary>Makes the level's grid of free spots, unless it has it already; false for a level without a pitch.</summary>
    private bool Build(Level level)
    {
        if (_level == level && _guard != null)
        {
            return true;
        }

        _level = level;
        _spread = false;
        _guard = level.GetComponent<PitchGuard>() ?? level.GetComponentInChildren<PitchGuard>(includeInactive: true);
        if (_guard == null || _guard.HalfWidth <= 0f || _guard.HalfLength <= 0f)
        {
            _guard = null;
            return false;
        }

        Footprints(level);
        var capsule = level.footBallerPlayer.Count > 0 ? level.footBallerPlayer[0]._collider as CapsuleCollider : null;
        var ball = _forBall ? level.GetComponentInChildren<SoftBall>(includeInactive: true) : null;
        var room = (_forBall ? ball?.Radius ?? 0.3f : capsule?.Radius ?? 0.38f) + gamePlay.selfPlayRouteClearance;
        _room = room;
        _cell = gamePlay.selfPlayRouteCell;
        _x0 = -_guard.HalfWidth;
        _z0 = -_guard.HalfLength;
        _columns = Math.Max(1, (int)MathF.Ceiling(2f * _guard.HalfWidth / _cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(2f * _guard.HalfLength / _cell));
        var count = _columns * _rows;
        if (_free.Length < count)
        {
            _free = new bool[count];
            _distance = new int[count];
            _queue = new int[count];
            _path = new int[count];
        }

        for (var c = 0; c < count; c++)
        {
            var p = Centre(c);
            _free[c] = MathF.Abs(p.X) <= _guard.HalfWidth - room && MathF.Abs(p.Y) <= _guard.HalfLength - room && Clear(p, room);
        }

        return true;
    }

    /// <summary>The ground footprints of the level's walls, blocks, fillers and goal keep-outs, and its blades' circles.</summary>
    private void Footprints(Level level)
    {
        _boxes.Clear();
        _rounds.Clear();
        _boxColliders.Clear();
        level.SceneObject.GetComponentsInChildren(_boxColliders);
        foreach (var box in _boxColliders)
        {
            if (box.IsTrigger || !box.SceneObject.CompareTag(BorderTag))
            {
                continue;
            }

            var size = box.ScaledSize;
            var centre = Local(box.WorldCenter);
            var across = box.Transform.TransformDirection(Vector3.UnitX);
            var axis = LocalDirection(across);
            _boxes.Add((centre, axis, new Vector2(size.X * 0.5f, size.Z * 0.5f)));
        }

        _blades.Clear();
        level.SceneObject.GetComponentsInChildren(_blades);
        foreach (var blade in _blades)
        {
            if (blade.GetComponent<CapsuleCollider>() is { } round)
            {
                _rounds.Add((Local(round.WorldCenter), round.ScaledRadius));
            }
        }

        // Only the footprints are kept: a level left must not stay reachable through its pieces.
        _boxColliders.Clear();
        _blades.Clear();
    }

    private bool Clear(Vector2 p, float room)
    {
        foreach (var (centre, axis, half) in _boxes)
        {
            var d = p - centre;
            var along = new Vector2(-axis.Y, axis.X);
            var qx = MathF.Max(MathF.Abs(Vector2.Dot(d, axis)) - half.X, 0f);
            var qz = MathF.Max(MathF.Abs(Vector2.Dot(d, along)) - half.Y, 0f);
            if ((qx * qx) + (qz * qz) < room * room)
            {
                return false;
            }
        }

        foreach (var (centre, radius) in _rounds)
        {
            if (Vector2.Distance(p, centre) < radius + room)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Steps from the free spots beside the ball (within <paramref name="touch"/> and a cell) outwards; false when none is free.</summary>
    private bool Spread(Vector2 ball, float touch)
    {
        Array.Fill(_distance, Unreached, 0, _columns * _rows);
        var head = 0;
        var tail = 0;
        var reach = touch + _cell;
        for (var round = 0; round < 3 && tail == 0; round++, reach += 0.5f)
        {
            for (var c = 0; c < _columns * _rows; c++)
            {
                if (_free[c] && Vector2.Distance(Centre(c), ball) <= reach)
                {
                    _distance[c] = 0;
                    _queue[tail++] = c;
                }
            }
        }

        while (head < tail)
        {
            var c = _queue[head++];
            var (col, row) = (c % _columns, c / _columns);
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var (nc, nr) = (col + dx, row + dz);
                    if ((dx == 0 && dz == 0) || nc < 0 || nr < 0 || nc >= _columns || nr >= _rows)
                    {
                        continue;
                    }

                    var n = (nr * _columns) + nc;

                    // A diagonal step needs both cells beside it free: no cutting a block's corner.
                    if (!_free[n] || _distance[n] != Unreached
                        || (dx != 0 && dz != 0 && (!_free[(row * _columns) + nc] || !_free[(nr * _columns) + col])))
                    {
                        continue;
                    }

                    _distance[n] = _distance[c] + 1;
                    _queue[tail++] = n;
                }
            }
        }

        return tail > 0;
    }

    /// <summary>The free cell nearest the spot among it and its neighbours that the search reached, or -1.</summary>
    private int NearestFree(Vector2 p)
    {
        var col = (int)MathF.Floor((p.X - _x0) / _cell);
        var row = (int)MathF.Floor((p.Y - _z0) / _cell);
        var best = -1;
        for (var ring = 0; ring <= 3 && best < 0; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    var (c, r) = (col + dx, row + dz);
                    if (c < 0 || r < 0 || c >= _columns || r >= _rows)
                    {
                        continue;
                    }

                    var n = (r * _columns) + c;
                    if (_distance[n] != Unreached && (best < 0 || _distance[n] < _distance[best]))
                    {
                        best = n;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>The neighbour one step nearer the ball, or -1.</summary>
    private int Downhill(int c)
    {
        var (col, row) = (c % _columns, c / _columns);
        var best = -1;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var (nc, nr) = (col + dx, row + dz);
                if ((dx == 0 && dz == 0) || nc < 0 || nr < 0 || nc >= _columns || nr >= _rows)
                {
                    continue;
                }

                var n = (nr * _columns) + nc;
                if (_distance[n] < _distance[c] && (best < 0 || _distance[n] < _distance[best]))
                {
                    best = n;
                }
            }
        }

        return best;
    }

    /// <summary>The first thing a footballer's run along <paramref name="direction"/> meets (the ground aside).</summary>
    private static bool FirstHit(CapsuleCollider capsule, Vector3 from, Vector3 direction, out RaycastHit hit)
    {
        var d = Flat(direction);
        hit = default;
        if (d == Vector3.Zero)
        {
            return false;
        }

        var s = new Vector3(from.X, capsule.Transform.Position.Y, from.Z);
        var r = capsule.Radius;
        return Casts.CapsuleCast(s + (r * Vector3.UnitY), s + ((capsule.Height - r) * Vector3.UnitY), r, d, out hit, float.MaxValue,
            Casts.DefaultMask & ~gamePlay.groundLayer, TriggerMode.Ignore);
    }

    private Vector2 Centre(int c) => new(_x0 + (((c % _columns) + 0.5f) * _cell), _z0 + (((c / _columns) + 0.5f) * _cell));

    private Vector3 World(int c, float y)
    {
        var p = Centre(c);
        var w = _guard!.Transform.TransformPoint(new Vector3(p.X, 0f, p.Y));
        return new Vector3(w.X, y, w.Z);
    }

    private Vector2 Local(Vector3 world)
    {
        var l = _guard!.Transform.InverseTransformPoint(world);
        return new Vector2(l.X, l.Z);
    }

    private Vector2 LocalDirection(Vector3 world)
    {
        var l = _guard!.Transform.InverseTransformDirection(world);
        var v = new Vector2(l.X, l.Z);
        return v.Length() > 1e-6f ? Vector2.Normalize(v) : Vector2.UnitX;
    }

    private static float Ground(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static Vector3 Flat(Vector3 v) => SelfPlayPitch.Flat(v);
}
