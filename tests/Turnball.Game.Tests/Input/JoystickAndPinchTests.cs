/*
 * Checks InputManager without any joystick graphics: the direction and base that a finger
 * produces, and the zoom reported for a two-finger pinch. One finger is played through queued
 * moves and direct InputHandler calls, several fingers through the _touches list that the
 * constructor feeds into the world's input. The config is changed inside each test after the scene
 * is built, so it has to be set before the first press or frame that relies on it.
 */
using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Input;

namespace Turnball.Game.Tests.Input;

/// <summary>
/// AssetDatabase and the zoom events are static, so this class shares the collection whose tests
/// xUnit runs one after another.
/// </summary>
[Collection("World")]
public sealed class JoystickAndPinchTests : IDisposable
{
    private const float Dpi = 100f;
    private readonly HeadlessHost _host = new();
    private readonly GameConfig _config = new() { Name = "GameConfig" };
    /// <summary>
    /// The fingers currently down; they are added again whenever the input source runs, so a finger
    /// stays until the list changes.
    /// </summary>
    private readonly List<Touch> _touches = new();
    private InputHandler _handler = null!;
    private InputManager _manager = null!;

    public JoystickAndPinchTests()
    {
        AssetDatabase.Register(_config);
        _host.World.Screen.Dpi = Dpi;
        // The existing source is kept and called first, because replacing it outright would cut
        // off the moves queued by MoveTo.
        var feed = _host.World.InputSource;
        _host.World.InputSource = w =>
        {
            feed?.Invoke(w);
            foreach (var t in _touches)
            {
                w.Input.AddTouch(t);
            }
        };
        _host.Build(_ =>
        {
            _manager = new SceneObject("Input").AddComponent<InputManager>();
            _handler = new SceneObject("TouchArea").AddComponent<InputHandler>();
        });
    }

    public void Dispose() => _host.Dispose();

    private void MoveTo(Vector2 p)
    {
        _host.QueueMove(p);
        _host.FlushInput();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FingerFarOutsideTheRadiusGivesAUnitDirectionAndDragsTheBaseUnlessStatic(bool isStatic)
    {
        _config.Input.IsUseJoystick = true;
        _config.Input.Joystick = new() { Radius = 1f, IsStatic = isStatic };
        MoveTo(new Vector2(100, 100));
        _handler.PointerDown(new Vector2(100, 100));
        Assert.Equal(new Vector2(100, 100), _manager.JoystickPosition);

        // Five radii to the right (one radius is 1 inch = 100 pixels here).
        MoveTo(new Vector2(600, 100));

        Assert.Equal(1f, _manager.JoystickDirection.Length(), 4);
        Assert.Equal(1f, _manager.JoystickDirection.X, 4);
        // A free base is pulled along until it is one radius behind the finger: 600 - 100 = 500.
        // Its y stays at 100 because the drag is level.
        var expectedBase = isStatic ? new Vector2(100, 100) : new Vector2(500, 100);
        Assert.Equal(expectedBase.X, _manager.JoystickPosition.X, 2);
        Assert.Equal(expectedBase.Y, _manager.JoystickPosition.Y, 2);
    }

    [Fact]
    public void ResetDirectionKeepsTheOldDirectionWithTheBaseJustBehindTheFinger()
    {
        _config.Input.IsUseJoystick = true;
        _config.Input.Joystick = new() { Radius = 1f, IsResetDirection = true };
        MoveTo(new Vector2(100, 100));
        _handler.PointerDown(new Vector2(100, 100));
        MoveTo(new Vector2(300, 100));
        _handler.PointerUp(new Vector2(300, 100));

        // The release already shrinks the direction to almost nothing, but it still points right.
        Assert.True(_manager.JoystickDirection.X > 0f);
        Assert.Equal(0f, _manager.JoystickDirection.Y, 4);

        MoveTo(new Vector2(50, 50));
        _handler.PointerDown(new Vector2(50, 50));

        // The old direction still points right, so the base is set 0.05 pixels to the left of the
        // press: 50 - 0.05 = 49.95.
        Assert.Equal(49.95f, _manager.JoystickPosition.X, 3);
        Assert.Equal(50f, _manager.JoystickPosition.Y, 3);
    }

    [Fact]
    public void PinchReportsDistanceChangesAndAThirdFingerResetsTheBaseline()
    {
        // Pinches are measured only with this switch on, so it is set before the first frame with
        // fingers.
        _config.Input.CalculateMultiTouch = true;
        var zooms = new List<string>();
        InputManager.OnTouchZoom += z => zooms.Add($"zoom {z:0.##}");
        InputManager.OnTouchZoomDelta += z => zooms.Add($"delta {z:0.##}");
        void Fingers(params float[] xs)
        {
            _touches.Clear();
            for (var i = 0; i < xs.Length; i++)
            {
                _touches.Add(new Touch(i, new Vector2(xs[i], 0f), Vector2.Zero, TouchPhase.Moved));
            }

            _host.Step(1);
        }

        // The first frame with two fingers has nothing to compare with; it just sets the baseline
        // of 100 pixels.
        Fingers(0f, 100f);
        Assert.Empty(zooms);
        Fingers(0f, 300f);
        // The gap grows by 300 - 100 = 200 pixels, which is 2 inches at 100 dots per inch. After a
        // single change the total and the delta are equal, and the total is raised first.
        Assert.Equal(new[] { "zoom 2", "delta 2" }, zooms);

        zooms.Clear();
        Fingers(0f, 300f, 500f);
        Fingers(0f, 400f, 500f);
        // The third finger's arrival reports nothing and starts a new baseline of 300. The first
        // two then part to 400, so the total is 100 / 100 = 1 and not 3, as it would be if it had
        // carried on from the earlier 2.
        Assert.Equal(new[] { "zoom 1", "delta 1" }, zooms);
        Assert.Equal(1f, _manager.TouchZoom, 4);
    }
}
