/*
 * Tests how InputManager turns pointer and touch input into static events measured in inches.
 * Presses and releases go straight to InputHandler, while movement is queued through the host and
 * extra fingers come from a scripted input source. The constructor registers the configuration,
 * screen density and source before building the scene, then subscribes handlers that write each
 * event as text to one list. Tests compare that list, so order and unwanted events are checked
 * together.
 */
using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Input;

namespace Turnball.Game.Tests.Input;

[Collection("World")]
public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// 320 pixels make one inch, so the move from x = 100 to x = 420 below is a drag of exactly 1.
    /// </summary>
    private const float Dpi = 320f;
    private readonly HeadlessHost _host = new();
    private readonly GameConfig _config = new() { Name = "GameConfig" };
    private readonly List<string> _calls = new();
    /// <summary>
    /// Shared by reference with HeldTouches, so changing this list changes what the next frame
    /// reads.
    /// </summary>
    private readonly List<Touch> _touches = new();
    private InputHandler _handler = null!;
    private InputManager _manager = null!;

    public InputManagerTests()
    {
        AssetDatabase.Register(_config);
        _host.World.Screen.Dpi = Dpi;
        _host.World.InputSources.Add(InputLayer.Script, new HeldTouches(_touches));
        _host.Build(_ =>
        {
            _manager = new SceneObject("Input").AddComponent<InputManager>();
            _handler = new SceneObject("TouchArea").AddComponent<InputHandler>();
        });
        InputManager.OnInputDown += p => _calls.Add($"down {p.X:0},{p.Y:0}");
        InputManager.OnInputUp += p => _calls.Add($"up {p.X:0},{p.Y:0}");
        // Lengths are rounded to three decimals, so tiny float errors do not show up in the
        // compared text.
        InputManager.OnDrag += d => _calls.Add($"drag {d.Length():0.###}");
        InputManager.OnDragDelta += d => _calls.Add($"delta {d.Length():0.###}");
    }

    public void Dispose() => _host.Dispose();

    private void MoveTo(Vector2 p)
    {
        // The move is flushed at once because the handler is called directly afterwards, and the
        // pointer must already be at that place.
        _host.QueueMove(p);
        _host.FlushInput();
    }

    [Fact]
    public void PressAndReleaseWithoutMotionRaiseNoDrag()
    {
        MoveTo(new Vector2(100, 200));
        _handler.PointerDown(new Vector2(100, 200));
        // Five frames with the pointer held still would reveal a drag event of zero length, which
        // the exact list below rules out.
        _host.Step(5);
        _handler.PointerUp(new Vector2(100, 200));
        _host.Step(2);

        Assert.Equal(new[] { "down 100,200", "up 100,200" }, _calls);
    }

    [Fact]
    public void DragIsMeasuredInInchesAndStillPointerRaisesOnlyTheDragSincePress()
    {
        MoveTo(new Vector2(100, 200));
        _handler.PointerDown(new Vector2(100, 200));
        MoveTo(new Vector2(420, 200));

        Assert.Equal(1f, _manager.Drag.Length(), 4);
        Assert.Contains("delta 1", _calls);

        // The list is emptied after the move, so a repeated "delta" from a still pointer would
        // stand out in the check below.
        _calls.Clear();
        _host.Step(3);

        // Three frames of 1/60 s run about ten physics steps of 0.02 s.
        Assert.NotEmpty(_calls);
        Assert.All(_calls, c => Assert.Equal("drag 1", c));
        Assert.True(_manager.IsInputDown);

        _handler.PointerUp(new Vector2(420, 200));
        // Read without stepping a frame: the release itself clears the drag and the pressed state.
        Assert.Equal(Vector2.Zero, _manager.Drag);
        Assert.False(_manager.IsInputDown);
    }

    [Fact]
    public void PinchReportsDistanceChangesAndAThirdFingerResetsTheBaseline()
    {
        _config.Input.CalculateMultiTouch = true;
        var zooms = new List<string>();
        InputManager.OnTouchZoom += z => zooms.Add($"zoom {z:0.##}");
        InputManager.OnTouchZoomDelta += z => zooms.Add($"delta {z:0.##}");

        // Fingers on one line, placed in inches.
        void Fingers(params float[] inches)
        {
            // Replaces all fingers and runs one frame, so each call is one sample. The position in
            // the argument list is the finger's id, which keeps a finger the same from call to
            // call.
            _touches.Clear();
            for (var i = 0; i < inches.Length; i++)
            {
                _touches.Add(new Touch(i, new Vector2(inches[i] * Dpi, 0f), Vector2.Zero, TouchPhase.Moved));
            }

            _host.Step(1);
        }

        Fingers(0f, 1f);
        // The first frame with two fingers only sets the starting distance of 1 inch, so nothing
        // is reported.
        Assert.Empty(zooms);
        Fingers(0f, 3f);
        // The distance goes from 1 to 3. The change since the baseline and the change since the
        // last frame are both 2 here.
        Assert.Equal(new[] { "zoom 2", "delta 2" }, zooms);

        zooms.Clear();
        Fingers(0f, 3f, 5f);
        Fingers(0f, 4f, 5f);
        // Adding the third finger reports nothing and starts a new baseline. The gap between the
        // first two fingers then goes from 3 to 4, which gives 1; measured from the old baseline
        // of 1 the zoom would be 3.
        Assert.Equal(new[] { "zoom 1", "delta 1" }, zooms);
        Assert.Equal(1f, _manager.TouchZoom, 4);
    }

    /// <summary>The fingers the test holds down, fed every frame over the queued pointer.</summary>
    private sealed class HeldTouches(List<Touch> touches) : IInputSource
    {
        public void Read(Engine.Core.World world, bool pointerTaken)
        {
            // The touches are added again on each read, whether or not the pointer is already
            // taken, so they stay down until the test changes the list.
            foreach (var t in touches)
            {
                world.Input.AddTouch(t);
            }
        }
    }
}
