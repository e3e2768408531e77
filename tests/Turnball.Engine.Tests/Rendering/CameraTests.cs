/*
 * Checks the camera's projection in both directions, its screen axes and the choice of
 * Camera.Main. Each test gets a new host and one camera from the constructor, and Dispose ends
 * that host. Positions are compared through VectorNear, because a trip through the projection and
 * back leaves rounding errors.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// Camera.Main is static.
/// </summary>
[Collection("World")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        // The game's view: behind the goal, looking down the pitch at 55 degrees.
        var so = new SceneObject("Camera");
        so.Transform.Position = new Vector3(0, 12, -9);
        so.Transform.Rotation = MathUtil.FromEulerDegrees(55, 0, 0);
        _camera = so.AddComponent<Camera>();
        _camera.FieldOfView = 50;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0.5f, 4f)]
    [InlineData(-4f, 2f, -3f)]
    [InlineData(2.5f, 0f, 9f)]
    public void AProjectedPointComesBackFromItsPixelAndLiesOnItsRay(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = _camera.WorldToScreenPoint(world);

        Assert.Equal(world, _camera.ScreenToWorldPoint(screen), new VectorNear(1e-3f));
        var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product is the distance along the ray only while Direction has unit length, so
        // the GetPoint check below also relies on that.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point is in front of the ray's origin");
        Assert.Equal(world, ray.GetPoint(along), new VectorNear(1e-3f));
    }

    [Fact]
    public void ScreenAxesFollowTheWorldTheWayThePlayerSeesIt()
    {
        // A point 10 units straight ahead must land on the middle of the screen, and its Z must be
        // the depth in world units, here 10.
        var centre = _camera.WorldToScreenPoint(_camera.Transform.Position + (_camera.Transform.Forward * 10));
        Assert.Equal(_host.World.Screen.Width / 2f, centre.X, 2);
        Assert.Equal(_host.World.Screen.Height / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // +x is to the right; farther up the pitch (+z) is higher on the screen (y up from the bottom).
        var right = _camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        var left = _camera.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var far = _camera.WorldToScreenPoint(new Vector3(0, 0, 6));
        var near = _camera.WorldToScreenPoint(new Vector3(0, 0, -3));
        Assert.True(right.X > left.X);
        Assert.True(far.Y > near.Y);
    }

    [Fact]
    public void ProjectionsUseTheCurrentScreenSize()
    {
        var point = new Vector3(1, 0, 2);
        var before = _camera.WorldToScreenPoint(point);
        _host.World.Screen.Resize(1080, 1920);
        var after = _camera.WorldToScreenPoint(point);
        // Exact doubling holds because the new size is twice the old in both directions, which
        // keeps the aspect ratio. Another starting size in the host would break these two lines.
        Assert.Equal(before.X * 2, after.X, 2);
        Assert.Equal(before.Y * 2, after.Y, 2);
    }

    [Fact]
    public void MainIsTheFirstEnabledCamera()
    {
        var second = new SceneObject("Second").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);
        // Both ways of switching a camera off count: disabling the component here, and
        // deactivating its whole object below. With neither camera left, Main is null.
        _camera.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is the simple choice that keeps this rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
