using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// Fine aim from the keyboard. Every key aims as a short drag would: held, one aim step at a point of
/// the pitch, released; so the lines, the arrow, the slider and the stored shot come out of the same
/// code as with the pointer. The point is found on the pitch, not the screen, so it works at any view.
/// </summary>
public sealed partial class FootBallerForce
{
    /// <summary>Presses of Up (or wheel notches) from no power to full.</summary>
    public static int PowerSteps => MatchConfig.Input.keyPowerSteps;

    /// <summary>The power of the first key aim of a footballer that holds no shot yet (Tab alone gives none).</summary>
    public static float FirstAimShare => MatchConfig.Input.keyFirstAimShare;

    // Where each footballer's stored shot was aimed from, so Tab can come back to it.
    private readonly Dictionary<IAimable, Vector3> _aimPoints = new();

    public static float MaxStrength => gamePlay.maxDistanceForce * gamePlay.forcePower;

    /// <summary>One press of Up or Down: a twentieth of the slider.</summary>
    public static float PowerStep => MaxStrength / PowerSteps;

    /// <summary>The keys can aim now: between turns, a footballer selected, and no drag of the pointer under way.</summary>
    public bool CanAimWithKeys => _played && FriendMatch.IsAimingOpen && _pickedForSlider && !_onPckedByMouse && _pickedPlayer != null;

    /// <summary>
    /// Turns the selected footballer's shot about the vertical by <paramref name="degrees"/>, keeping its
    /// power: positive turns it anticlockwise seen from above (to the left on screen), as Left does.
    /// </summary>
    public bool TurnAim(float degrees)
    {
        if (!CanAimWithKeys)
        {
            return false;
        }

        if (!PullOf(_pickedPlayer!, out var pull))
        {
            FirstKeyAim(_pickedPlayer!);
            if (!PullOf(_pickedPlayer!, out pull))
            {
                return false;
            }
        }

        var footballer = _pickedPlayer!;
        var pos = footballer.Transform.Position;
        // The engine's axes are left-handed: seen from above, a positive turn about +y goes clockwise.
        var turned = Vector3.Transform(pull, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * (MathF.PI / 180f)));

        // Untouched since the last aim step, the pull keeps its length (a capped drag stays as long as it was).
        var strength = KeyStrength();
        var distance = MathF.Abs(Strength(pos, _lastPoint) - strength) < 0.01f ? pos.DistanceWitoutY(_lastPoint) : DistanceFor(strength);
        AimWithKeys(footballer, turned, distance);
        return true;
    }

    /// <summary>Changes the selected footballer's power by <paramref name="steps"/> slider steps, keeping its direction.</summary>
    public bool ChangePower(int steps)
    {
        if (!CanAimWithKeys)
        {
            return false;
        }

        if (!PullOf(_pickedPlayer!, out var pull))
        {
            FirstKeyAim(_pickedPlayer!);
            if (!PullOf(_pickedPlayer!, out pull))
            {
                return false;
            }
        }

        // Never down to nothing: a shot of no length has no direction left to turn.
        var strength = Math.Clamp(KeyStrength() + (steps * PowerStep), PowerStep, MaxStrength);
        AimWithKeys(_pickedPlayer!, pull, DistanceFor(strength));
        return true;
    }

    /// <summary>
    /// Selects the next (or, with -1, the previous) piece of the side that is aiming, as a press on it would;
    /// a stunned one is passed over. One that holds a shot shows it again; one that holds none is only
    /// picked out: it gets no shot until a key aims it (<see cref="TurnAim"/>, <see cref="ChangePower"/>).
    /// </summary>
    public bool SelectNext(int direction = 1)
    {
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        if (!_played || !FriendMatch.IsAimingOpen || _onPckedByMouse || level == null)
        {
            return false;
        }

        var side = AimingSide;
        var bots = side == GoalGateType.Player ? null : level.GetComponent<BotsAI>();
        var count = bots != null ? bots.Bots.Count : side == GoalGateType.Player ? level.footBallerPlayer.Count : 0;
        var current = -1;
        for (var i = 0; i < count; i++)
        {
            if (PieceAt(level, bots, i) is { } piece && piece == _pickedPlayer)
            {
                current = i;
            }
        }

        var dir = direction < 0 ? -1 : 1;
        var start = current >= 0 ? current : dir < 0 ? count : -1;
        for (var n = 1; n <= count; n++)
        {
            var next = PieceAt(level, bots, (((start + (n * dir)) % count) + count) % count);
            if (next != null && next.SceneObject.ActiveInHierarchy && next.Side == side && next.SceneObject.GetComponent<IStun>() is not { IsStuned: true })
            {
                Select(next);
                return true;
            }
        }

        return false;
    }

    private static IAimable? PieceAt(Level level, BotsAI? bots, int index) =>
        bots != null ? bots.Bots[index] : level.footBallerPlayer[index];

    private void Select(IAimable footballer)
    {
        _picked = false;
        _pickedForSlider = true;
        Watch(footballer);
        _powerSlider?.SceneObject.SetActive(true);

        if (footballer.AimedShot != Vector3.Zero && _aimPoints.TryGetValue(footballer, out var aimed))
        {
            Aim(footballer, aimed);
            return;
        }

        // Picked out and nothing more: Tabbing through the team arms nobody. The slider shows no power.
        _pickedForSlider = false;
        _lastPoint = Vector3.Zero;
        _directForce = Vector3.Zero;
        _powerSlider?.SetValue(0f);
        _pickedForSlider = true;
        footballer.drawPath?.ShowSelection();
    }

    /// <summary>
    /// The first key aim of a piece that holds no shot: pulled straight back from the ball at
    /// <see cref="FirstAimShare"/> of full power, so the shot goes at the ball; the key then works from there.
    /// </summary>
    private void FirstKeyAim(IAimable footballer)
    {
        var pos = footballer.Transform.Position;
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var ball = level?.GetComponentInChildren<SoftBall>();
        var away = ball != null ? Flat(pos - ball.Transform.Position) : Vector3.Zero;
        if (away == Vector3.Zero)
        {
            away = footballer.Side == GoalGateType.Player ? -Vector3.UnitZ : Vector3.UnitZ;
        }

        AimWithKeys(footballer, away, DistanceFor(MaxStrength * FirstAimShare));
    }

    /// <summary>The pull of the selected shot on the pitch: from the footballer towards the aim point, of length 1.</summary>
    private bool PullOf(IAimable footballer, out Vector3 pull)
    {
        // No direction yet (picked out by Tab, or unselected): there is no pull to work from.
        pull = Vector3.Zero;
        if (_directForce == Vector3.Zero)
        {
            return false;
        }

        var pos = footballer.Transform.Position;
        pull = Flat(_lastPoint - pos);
        if (pull == Vector3.Zero)
        {
            pull = Flat(-_directForce);
        }

        return pull != Vector3.Zero;
    }

    private float KeyStrength() => MathF.Max(CurrentStrength, PowerStep);

    private static float DistanceFor(float strength) =>
        strength >= MaxStrength ? gamePlay.maxDistanceForce : gamePlay.forcePower > 0f ? strength / gamePlay.forcePower : 0f;

    private void AimWithKeys(IAimable footballer, Vector3 pull, float distance)
    {
        var pos = footballer.Transform.Position;
        var point = pos + (pull * distance);
        point.Y = GroundBelow(pos);
        Aim(footballer, point);
    }

    /// <summary>A short drag to <paramref name="aimPoint"/>: held, one aim step, released.</summary>
    private void Aim(IAimable footballer, Vector3 aimPoint)
    {
        _onPckedByMouse = true;
        _picked = true;
        AimAt(footballer, aimPoint);
        Release(footballer);
    }

    /// <summary>The height of the pitch under a footballer, where a drag's aim point would lie.</summary>
    private float GroundBelow(Vector3 pos) =>
        Casts.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out var hit, 100f, gamePlay.groundLayer) ? hit.Point.Y : _lastPoint.Y;

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
    }
}
