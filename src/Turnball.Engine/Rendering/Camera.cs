using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are pixels with the
/// origin at the bottom left, y up; the projections use the world's screen size, so they work headless too.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>What the screen is cleared to.</summary>
    public Color Background { get; set; } = Color.FromBytes(0x9C, 0xC9, 0xE8);

    /// <summary>The first enabled camera of the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null)
            {
                return null;
            }

            var cams = RenderList.Of(world).CameraList;
            for (var i = 0; i < cams.Count; i++)
            {
                if (cams[i].Enabled)
                {
                    return cams[i];
                }
            }

            return null;
        }
    }

    private ScreenInfo ScreenSize => World.Screen;

    public float Aspect => ScreenSize.Width / (float)ScreenSize.Height;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);

    /// <summary>World point to pixels; z is the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        var rot = t.Rotation;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));

        // Points on the camera plane have no projection; nudge them so callers get a finite answer.
        var zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var tan = TanHalfFov;
        var w = ScreenSize.Width;
        var h = ScreenSize.Height;
        var nx = x / (zz * tan * Aspect);
        var ny = y / (zz * tan);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, z);
    }

    /// <summary>Pixels plus a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 pixelsAndDepth)
    {
        var t = Transform;
        var rot = t.Rotation;
        var nx = (pixelsAndDepth.X / ScreenSize.Width * 2f) - 1f;
        var ny = (pixelsAndDepth.Y / ScreenSize.Height * 2f) - 1f;
        var z = pixelsAndDepth.Z;
        var tan = TanHalfFov;
        var local = new Vector3(nx * tan * Aspect * z, ny * tan * z, z);
        return t.Position + Vector3.Transform(local, rot);
    }

    /// <summary>The ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        var onNear = ScreenToWorldPoint(new Vector3(pixels, Near));
        var far = ScreenToWorldPoint(new Vector3(pixels, Near + 1f));
        return new Ray(onNear, far - onNear);
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(t.Rotation));
        }
    }

    protected internal override void OnEnabled() => RenderList.Of(World).CameraList.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).CameraList.Remove(this);
}
