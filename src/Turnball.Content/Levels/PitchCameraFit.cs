using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.UI.Fitting;

namespace Turnball.Content.Levels;

/// <summary>
/// Frames the current level's pitch: the camera looks along the pitch from behind the player's goal,
/// tilted down by <see cref="Pitch"/> degrees, just far enough back that every wall and both goals show
/// with a small margin between the HUD's top band (the score table) and its bottom band (the power
/// slider, the start-turn button, the tip card). In a window wider than tall the view turns a quarter
/// about the vertical, so the pitch lies across the screen with the player's goal on the left.
/// <see cref="Turn"/> turns the whole view further (180: from behind the bots' goal); aiming goes
/// through the camera's rays, so it follows. Re-framed whenever a level becomes ready or the window
/// changes size.
/// </summary>
public sealed class PitchCameraFit : Component
{
    public Camera? Camera;
    public float Pitch = 55f;

    /// <summary>Free part of the view at the left and right edges, as a fraction of the half width.</summary>
    public float Margin = 0.06f;

    /// <summary>Free room between the pitch and the HUD bands, as a fraction of the half height.</summary>
    public float VerticalMargin = 0.02f;

    /// <summary>Room kept at the top and bottom for the HUD, as a fraction of the half height (used without <see cref="HudScaler"/>).</summary>
    public float HudTop = 0.16f;
    public float HudBottom = 0.2f;

    /// <summary>The HUD canvas's scaler: with it, the bands below are in its canvas units and follow every window shape.</summary>
    public CanvasScaler? HudScaler;

    /// <summary>The HUD's layout: with it, the bands are the ones of the layout the window's shape gets.</summary>
    public HudLayout? Hud;

    /// <summary>The view's turn in a window wider than tall: the player's goal on the left, the bots' on the right.</summary>
    public const float WideYaw = -90f;

    /// <summary>Canvas units from the top of the screen to the bottom of the top HUD band.</summary>
    public float TopBand;

    /// <summary>Canvas units from the bottom of the screen to the top of the bottom HUD band.</summary>
    public float BottomBand;

    private Action? _onReady;
    private int _lastWidth;
    private int _lastHeight;
    private bool _fitted;
    private float _fitWidth;
    private float _fitLength;
    private float _fitGoalDepth;
    private float _turn;

    /// <summary>
    /// Degrees the view is turned about the vertical, on top of the window's own framing: 0 looks from
    /// behind the player's goal, 180 from behind the bots'. Setting it re-frames at once.
    /// </summary>
    public float Turn
    {
        get => _turn;
        set
        {
            _turn = value;
            if (_fitted)
            {
                Fit(_fitWidth, _fitLength, _fitGoalDepth);
            }
        }
    }

    /// <summary>The view's turn about the vertical in the last framing, in degrees (0 from behind the player's goal).</summary>
    public float Yaw { get; private set; }

    protected override void OnEnabled()
    {
        _onReady ??= Refit;
        LevelManager.OnLevelReady += _onReady;
    }

    protected override void OnDisabled() => LevelManager.OnLevelReady -= _onReady;

    protected override void OnUpdate()
    {
        var s = World.Screen;
        if (_fitted && (s.Width != _lastWidth || s.Height != _lastHeight))
        {
            Fit(_fitWidth, _fitLength, _fitGoalDepth);
        }
    }

    private void Refit()
    {
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var info = level != null ? level.GetComponent<PitchInfo>() : null;
        if (info != null)
        {
            Fit(info.Width, info.Length, info.GoalDepth);
        }
    }

    /// <summary>Places the camera for a pitch of this size centred on the origin.</summary>
    public void Fit(float width, float length, float goalDepth)
    {
        var cam = Camera;
        if (cam == null)
        {
            return;
        }

        var s = World.Screen;
        _lastWidth = s.Width;
        _lastHeight = s.Height;
        _fitted = true;
        _fitWidth = width;
        _fitLength = length;
        _fitGoalDepth = goalDepth;
        var aspect = s.Width / (float)Math.Max(1, s.Height);
        var tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanH = tanV * aspect;
        Yaw = (HudLayout.IsWide(s.Width, s.Height) ? WideYaw : 0f) + _turn;
        var rot = MathUtil.FromEulerDegrees(Pitch, Yaw, 0f);

        // Along the ground, the way the camera looks.
        var ahead = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, Yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        var (top, bottom) = Bands(s.Width, s.Height);
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(width, length, goalDepth, corners);

        // Grow the distance until everything fits, then slide the aim point so the pitch sits between the HUD bands.
        var aim = Vector3.Zero;
        var distance = 5f;
        for (var pass = 0; pass < 2; pass++)
        {
            var lo = 2f;
            var hi = 200f;
            for (var i = 0; i < 40; i++)
            {
                distance = (lo + hi) * 0.5f;
                if (Fits(corners, aim - (forward * distance), forward, up, tanH, tanV, top, bottom))
                {
                    hi = distance;
                }
                else
                {
                    lo = distance;
                }
            }

            distance = hi;
            var (minY, maxY) = VerticalSpan(corners, aim - (forward * distance), forward, up, tanV);
            var wantMid = (bottom - top) * 0.5f;
            var shift = ((minY + maxY) * 0.5f) - wantMid;

            // Moving the aim along the ground by dz shifts the view by roughly dz * sin(pitch) / (d * tanV).
            var dz = shift * distance * tanV / MathF.Sin(Pitch * MathUtil.Deg2Rad);
            aim += ahead * dz;
        }

        cam.Transform.Position = aim - (forward * distance);
        cam.Transform.Rotation = rot;

        // The near plane as far out as is safe: depth precision grows with it, so pieces that touch
        // (a hair apart in depth) still draw in the right order on a 16-bit depth buffer.
        var nearest = float.MaxValue;
        foreach (var c in corners)
        {
            nearest = MathF.Min(nearest, Vector3.Dot(c - cam.Transform.Position, forward));
        }

        cam.Near = Math.Clamp(nearest * NearShare, 0.3f, MathF.Max(0.3f, cam.Far * 0.1f));
    }

    /// <summary>The near plane at this share of the way to the nearest part of the pitch (confetti and pieces stay well behind it).</summary>
    public const float NearShare = 0.35f;

    /// <summary>
    /// What has to show: the walls' outer faces and both goals with their nets, from the ground to a
    /// little over the crossbar.
    /// </summary>
    public static void Corners(float width, float length, float goalDepth, Span<Vector3> corners)
    {
        var hw = (width * 0.5f) + 0.5f;
        var hl = (length * 0.5f) + goalDepth + 0.3f;
        var k = 0;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                corners[k++] = new Vector3(sx * hw, 0f, sz * hl);
                corners[k++] = new Vector3(sx * hw, 1.2f, sz * hl);
            }
        }
    }

    /// <summary>The HUD bands at the top and bottom of a screen, as fractions of its half height.</summary>
    public (float Top, float Bottom) Bands(int screenWidth, int screenHeight)
    {
        if (HudScaler == null || screenHeight <= 0)
        {
            return (HudTop, HudBottom);
        }

        var perHalf = HudScaler.ScaleFactorFor(screenWidth, screenHeight) / (screenHeight * 0.5f);
        var (top, bottom) = Hud != null ? Hud.BandsFor(screenWidth, screenHeight) : (TopBand, BottomBand);

        // Never so much that nothing is left for the pitch.
        return (Math.Clamp(top * perHalf, 0f, 0.8f), Math.Clamp(bottom * perHalf, 0f, 0.8f));
    }

    private bool Fits(ReadOnlySpan<Vector3> points, Vector3 eye, Vector3 forward, Vector3 up, float tanH, float tanV, float top, float bottom)
    {
        var limitX = 1f - Margin;
        var right = Vector3.Cross(up, forward);
        foreach (var p in points)
        {
            var d = p - eye;
            var z = Vector3.Dot(d, forward);
            if (z <= 0.1f)
            {
                return false;
            }

            var x = Vector3.Dot(d, right) / (z * tanH);
            var y = Vector3.Dot(d, up) / (z * tanV);
            if (MathF.Abs(x) > limitX || y > 1f - top - VerticalMargin || y < -1f + bottom + VerticalMargin)
            {
                return false;
            }
        }

        return true;
    }

    private static (float Min, float Max) VerticalSpan(ReadOnlySpan<Vector3> points, Vector3 eye, Vector3 forward, Vector3 up, float tanV)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in points)
        {
            var d = p - eye;
            var y = Vector3.Dot(d, up) / (Vector3.Dot(d, forward) * tanV);
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }

        return (min, max);
    }
}
