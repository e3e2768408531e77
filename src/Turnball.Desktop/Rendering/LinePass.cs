/*
 * Turns each polyline with at least two points into camera-facing quads sent through raylib's
 * immediate mode, one quad per segment. Draw runs twice a frame, first for lines that obey the
 * depth test and later, with that test off, for overlay ones; the overlay argument picks which
 * lines go out. Side gives the ribbon's direction at each point, and Vertex sends a corner with
 * its colour. Depth and culling state belong to the caller.
 */
using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Rendering;
using EngineColor = Turnball.Engine.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// Polylines (aim lines, paths, guides) as flat ribbons turned towards the camera, with their colour and
/// width blended along the line; the overlay ones are drawn apart, over everything.
/// </summary>
internal static class LinePass
{
    public static void Draw(RenderList list, Vector3 cameraPosition, bool overlay)
    {
        var lines = list.Polylines;
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(TextureCache.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var n = line.PositionCount;
            if (n < 2 || line.Overlay != overlay)
            {
                continue;
            }

            // A loop has one more segment, joining the last point to the first. Dashes leave out
            // odd segments, so an open line of five points draws segments 0 and 2 only.
            var segments = line.Loop ? n : n - 1;
            for (var s = 0; s < segments; s++)
            {
                if (line.Dashed && (s & 1) == 1)
                {
                    continue;
                }

                var i0 = s;
                var i1 = (s + 1) % n;
                var t0 = n == 1 ? 0f : i0 / (float)(n - 1);
                // The closing segment ends at point 0 but keeps t at 1; taking 0 there would blend
                // the whole line back to its start colour and width within one segment.
                var t1 = n == 1 ? 0f : (line.Loop && i1 == 0 ? 1f : i1 / (float)(n - 1));
                var a = line.GetWorldPosition(i0);
                var b = line.GetWorldPosition(i1);
                var sa = Side(line, i0, cameraPosition) * (Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f);
                var sb = Side(line, i1, cameraPosition) * (Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f);
                var ca = RaylibRenderer.ToRl(EngineColor.Lerp(line.StartColor, line.EndColor, t0));
                var cb = RaylibRenderer.ToRl(EngineColor.Lerp(line.StartColor, line.EndColor, t1));
                Vertex(a - sa, ca);
                Vertex(b - sb, cb);
                Vertex(b + sb, cb);
                Vertex(a + sa, ca);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed here so the quads are drawn under the depth state the caller has set now, before
        // it changes.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The ribbon's half-width direction at a point: across the line, facing the camera.</summary>
    private static Vector3 Side(Polyline line, int i, Vector3 cameraPosition)
    {
        var n = line.PositionCount;
        var p = line.GetWorldPosition(i);
        Vector3 tangent;
        if (line.Loop)
        {
            // Adding n before the modulo keeps the index in range at point 0, which takes the last
            // point as its predecessor.
            tangent = line.GetWorldPosition((i + 1) % n) - line.GetWorldPosition((i + n - 1) % n);
        }
        else
        {
            var prev = line.GetWorldPosition(Math.Max(0, i - 1));
            var next = line.GetWorldPosition(Math.Min(n - 1, i + 1));
            tangent = next - prev;
        }

        var side = Vector3.Cross(tangent, cameraPosition - p);
        var len = side.Length();
        // Coinciding neighbours or a line pointing straight at the eye give no usable direction;
        // zero collapses the ribbon there instead of dividing by almost nothing.
        return len > 1e-9f ? side / len : Vector3.Zero;
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
