using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// The aim of one footballer: a pull line to the aim point, a shot line half as long (up to a limit)
/// the other way, and an arrow at its tip. Drawn flat at one height whatever the points passed in.
/// </summary>
public sealed class DrawPath : Component, IPlay, IReset
{
    public Polyline? _firstLine;
    public Polyline? _secondLine;
    public SceneObject? _pointArrow;
    public ParticleEffect? _particleEffect;

    /// <summary>World height of both lines and the arrow.</summary>
    public float _renderPosY;

    /// <summary>With both set, the shot line and the arrow run from the first colour (soft) to the second (full length).</summary>
    public Color? _softColor;
    public Color? _hardColor;

    /// <summary>The arrow's own look, tinted with the shot line; null leaves its colour alone.</summary>
    public Material? _arrowMaterial;

    // The shot line's and the arrow's own colours, for a shot line not coloured by its power.
    private Color _plainStart;
    private Color _plainEnd;
    private Color? _plainArrow;
    private Vector3 _startPosPointArrow;
    private bool _hidden;

    public Polyline? FirstLine => _firstLine;

    public Polyline? SecondLine => _secondLine;

    public SceneObject? PointArrow => _pointArrow;

    /// <summary>
    /// The lines and the arrow kept but not drawn: against a friend, player 1's aims stay secret while
    /// player 2 aims. Nothing of the aim itself changes.
    /// </summary>
    public bool Hidden
    {
        get => _hidden;
        set
        {
            if (_hidden == value)
            {
                return;
            }

            _hidden = value;

            // The selection ring would give the aimed piece away; it is not needed again before the launch.
            if (value)
            {
                UnSelected();
            }

            if (_firstLine != null)
            {
                _firstLine.Enabled = !value;
            }

            if (_secondLine != null)
            {
                _secondLine.Enabled = !value;
            }

            if (_pointArrow != null)
            {
                var children = _pointArrow.Transform.Children;
                for (var i = 0; i < children.Count; i++)
                {
                    children[i].SceneObject.SetActive(!value);
                }
            }
        }
    }

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _firstLine = Transform.FindDeepChild<Polyline>("LineRenderer1");
        _secondLine = Transform.FindDeepChild<Polyline>("LineRenderer2");
        _pointArrow = Transform.FindDeepChild<SceneObject>("PointArrow");
        _particleEffect = GetComponent<ParticleEffect>();
    }

    protected override void OnCreated()
    {
        if (_pointArrow != null)
        {
            _startPosPointArrow = _pointArrow.Transform.LocalPosition;
        }

        if (_secondLine != null)
        {
            _plainStart = _secondLine.StartColor;
            _plainEnd = _secondLine.EndColor;
        }

        _plainArrow = _arrowMaterial?.Color;
    }

    protected override void OnEnabled() => ResetDrawPath();

    public void SetLinePos1(Vector3 point)
    {
        var p = Flat(point);
        if (_firstLine != null)
        {
            _firstLine.PositionCount = 2;
            _firstLine.SetPosition(0, p);
        }

        if (_secondLine != null)
        {
            _secondLine.PositionCount = 2;
            _secondLine.SetPosition(0, p);
        }

        Selected();
    }

    public void SetLinePos2(Vector3 point, Vector3 directon)
    {
        var end = Flat(point);
        var start = end;
        if (_firstLine != null)
        {
            _firstLine.SetPosition(1, end);
            start = _firstLine.GetPosition(0);
        }

        var d = ShotLength(start.DistanceWitoutY(end));
        Tint(ShotShare(d));
        var q = Flat(Transform.Position + (directon * d));
        _secondLine?.SetPosition(1, q);
        if (_pointArrow != null)
        {
            _pointArrow.Transform.Position = q;
            var flatDir = new Vector3(directon.X, 0f, directon.Z);
            if (flatDir.LengthSquared() > 1e-10f)
            {
                _pointArrow.Transform.Rotation = MathUtil.LookRotation(directon, Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// The aim of a piece being dragged, drawn as the player sees the drag: the pull line from the piece,
    /// <paramref name="sightHeight"/> over its feet, to <paramref name="point"/> on the grass under the
    /// pointer, and the shot line and arrow going on along that same line beyond the piece (as far across
    /// the grass as <see cref="SetLinePos2"/> draws them). A straight line in the world is a straight line
    /// on the screen, so all of it lies on the screen's line through the pointer and the piece, and its
    /// shadow on the grass is the shot's direction. A height of 0 draws as <see cref="SetLinePos2"/>.
    /// </summary>
    public void SetSightLine(Vector3 point, Vector3 directon, float sightHeight)
    {
        if (!(sightHeight > 0f))
        {
            SetLinePos2(point, directon);
            return;
        }

        var eye = Transform.Position + (Vector3.UnitY * sightHeight);
        var ground = point + (Vector3.UnitY * _renderPosY);
        if (_firstLine != null)
        {
            _firstLine.PositionCount = 2;
            _firstLine.SetPosition(0, eye);
            _firstLine.SetPosition(1, ground);
        }

        // Along the line from the grass through the piece, measured across the grass.
        var away = eye - point;
        var across = new Vector2(away.X, away.Z).Length();
        var d = ShotLength(across);
        Tint(ShotShare(d));
        var q = across > 1e-5f ? eye + (away * (d / across)) : eye;
        if (_secondLine != null)
        {
            _secondLine.PositionCount = 2;
            _secondLine.SetPosition(0, eye);
            _secondLine.SetPosition(1, q);
        }

        if (_pointArrow != null)
        {
            _pointArrow.Transform.Position = q;
            if (across > 1e-5f)
            {
                _pointArrow.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
            }
            else if (new Vector3(directon.X, 0f, directon.Z).LengthSquared() > 1e-10f)
            {
                _pointArrow.Transform.Rotation = MathUtil.LookRotation(directon, Vector3.UnitY);
            }
        }
    }

    /// <summary>Moves only the pull line's end (after <see cref="SetLinePos2"/>): the shot line and the arrow stay as they were drawn.</summary>
    public void SetPullEnd(Vector3 point)
    {
        if (_firstLine != null && _firstLine.PositionCount == 2)
        {
            _firstLine.SetPosition(1, Flat(point));
        }
    }

    /// <summary>The shot line's length across the grass for a pull of <paramref name="pull"/>: half of it, up to the longest.</summary>
    private static float ShotLength(float pull)
    {
        var longest = MathF.Max(gamePlay.clampLineForwardDist, 0f);
        var d = Math.Clamp(pull * 0.5f, 0f, longest);

        // The shortest shot line of a real pull, so even a soft shot's arrow clears the footballer's body
        // and reads (0 keeps the plain half-the-pull rule).
        var shortest = gamePlay.minShotLineLength;
        return pull > 0f && d < shortest ? shortest : d;
    }

    private static float ShotShare(float d)
    {
        var longest = MathF.Max(gamePlay.clampLineForwardDist, 0f);
        return longest > 0f ? d / longest : 1f;
    }

    /// <summary>Colours the shot line and the arrow for a shot line of <paramref name="t"/> of the longest, when the configuration asks for it.</summary>
    private void Tint(float t)
    {
        if (_softColor is not { } soft || _hardColor is not { } hard)
        {
            return;
        }

        if (!gamePlay.shotLineColourByPower)
        {
            if (_secondLine != null)
            {
                _secondLine.StartColor = _plainStart;
                _secondLine.EndColor = _plainEnd;
            }

            if (_arrowMaterial != null && _plainArrow is { } arrow)
            {
                _arrowMaterial.Color = arrow;
            }

            return;
        }

        var c = Color.Lerp(soft, hard, Math.Clamp(t, 0f, 1f));
        if (_secondLine != null)
        {
            _secondLine.StartColor = c.WithAlpha(0.85f);
            _secondLine.EndColor = c;
        }

        if (_arrowMaterial != null)
        {
            _arrowMaterial.Color = c;
        }
    }

    public void Selected()
    {
        _particleEffect?.PlayParticle(TypeParticle.Select, false);
        _pointArrow?.SetActive(true);
    }

    /// <summary>The selection effect alone, for a piece picked out that holds no aim yet (no lines, no arrow).</summary>
    public void ShowSelection() => _particleEffect?.PlayParticle(TypeParticle.Select, false);

    public void UnSelected() => _particleEffect?.StopParticle(TypeParticle.Select);

    public void ResetDrawPath()
    {
        if (_firstLine != null)
        {
            _firstLine.PositionCount = 0;
        }

        if (_secondLine != null)
        {
            _secondLine.PositionCount = 0;
        }

        UnSelected();
        if (_pointArrow != null)
        {
            _pointArrow.SetActive(false);
            _pointArrow.Transform.LocalPosition = _startPosPointArrow;
        }
    }

    public void Play() => ResetDrawPath();

    public void Resets() => ResetDrawPath();

    private Vector3 Flat(Vector3 p) => new(p.X, _renderPosY, p.Z);
}
