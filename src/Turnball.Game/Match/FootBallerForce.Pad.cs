using System.Numerics;
using Turnball.Engine.Physics;

namespace Turnball.Game.Match;

/// <summary>
/// Aim from a gamepad's stick: the stick is the drag. Pushed one way, it pulls the selected footballer
/// back that way on screen, as a finger dragging there would, and the shot points the other way; how far
/// it goes is the pull. Through the same short drags as the keys, so the lines, the arrow, the slider and
/// the stored shot are a drag's.
/// </summary>
public sealed partial class FootBallerForce
{
    /// <summary>
    /// Aims the selected footballer as a drag from it towards <paramref name="screenDirection"/> (pixels, y up)
    /// pulled <paramref name="share"/> of the way to a full shot. False when nothing can be aimed now.
    /// </summary>
    public bool AimTowardsScreen(Vector2 screenDirection, float share)
    {
        var cam = Cam;
        if (!CanAimWithKeys || cam == null || !(screenDirection.LengthSquared() > 1e-8f) || !float.IsFinite(share))
        {
            return false;
        }

        var footballer = _pickedPlayer!;
        var pos = footballer.Transform.Position;
        var onScreen = cam.WorldToScreenPoint(pos);
        if (!(onScreen.Z > 0f))
        {
            return false;
        }

        // A point a little way along the stick's direction on screen, found on the pitch under it.
        var reach = MathF.Max(40f, World.Screen.Height * 0.1f);
        var target = new Vector2(onScreen.X, onScreen.Y) + (Vector2.Normalize(screenDirection) * reach);
        var ray = cam.ScreenPointToRay(target);
        if (!Casts.Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, gamePlay.groundLayer))
        {
            return false;
        }

        var pull = Flat(hit.Point - pos);
        if (pull == Vector3.Zero)
        {
            return false;
        }

        var strength = Math.Clamp(share, 0f, 1f) * MaxStrength;
        AimWithKeys(footballer, pull, DistanceFor(MathF.Max(strength, PowerStep)));
        return true;
    }
}
