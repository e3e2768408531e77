/*
 * Checks how a Slider turns pointer input and direct assignments into a value, and how that value
 * moves the fill and the handle. Build assembles the whole widget by hand on a UiScene canvas, and
 * each test then taps, drags or assigns and reads back the value, the rects or the notified
 * changes. A HeadlessHost is created before Build in each test, and queued input takes effect only
 * once it is flushed. The shared collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class SliderTests
{
    // Track from x 100 to 500 at y 100..140; the handle area is the same span.
    private static Slider Build(out WidgetRect fill, out WidgetRect handle)
    {
        var canvas = UiScene.Canvas();
        var root = UiScene.Image("Slider", canvas, 100, 100, 400, 40);
        var slider = root.SceneObject.AddComponent<Slider>();
        var fillArea = new SceneObject("Fill Area", root.Transform).AddComponent<WidgetRect>();
        fillArea.Stretch();
        fill = new SceneObject("Fill", fillArea.Transform).AddComponent<WidgetRect>();
        fill.SceneObject.AddComponent<Image>();
        // With both size deltas at zero the fill's width comes from its anchors alone: at 0.75 of
        // the range it is 0.75 * 400 = 300.
        fill.AnchorMin = Vector2.Zero;
        fill.SizeDelta = Vector2.Zero;
        var handleArea = new SceneObject("Handle Slide Area", root.Transform).AddComponent<WidgetRect>();
        handleArea.Stretch();
        handle = new SceneObject("Handle", handleArea.Transform).AddComponent<WidgetRect>();
        handle.SceneObject.AddComponent<Image>();
        handle.SizeDelta = new Vector2(40, 0);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 2500;
        return slider;
    }

    [Fact]
    public void ATapOnTheTrackJumpsThereAndMovesFillAndHandle()
    {
        using var host = new HeadlessHost();
        var slider = Build(out var fill, out var handle);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        UiScene.Tap(host, 400, 120);

        // (400 - 100) / 400 = 0.75 of the track, and 0.75 * 2500 = 1875.
        Assert.Equal(1875f, slider.Value, 2);
        Assert.Equal(new[] { 1875f }, changes);
        Assert.Equal(300f, fill.Rect.Width, 2);
        Assert.Equal(new Vector2(400, 120), handle.ScreenPosition, new NearV2());
    }

    [Fact]
    public void DraggingTheHandleKeepsTheGrabPointAndClampsAtTheEnds()
    {
        using var host = new HeadlessHost();
        var slider = Build(out _, out var handle);
        slider.Value = 1250; // handle centre at x 300
        host.Step();

        host.QueuePress(new Vector2(310, 120)); // 10 px right of the handle centre: no jump
        host.QueueIdle();
        host.QueueMove(new Vector2(210, 120));
        host.QueueIdle();
        host.FlushInput();
        // The 10 px grab offset is kept, so the pointer at 210 puts the handle centre at 200: (200
        // - 100) / 400 * 2500 = 625.
        Assert.Equal(625f, slider.Value, 2);
        Assert.True(slider.IsDragging);

        host.QueueMove(new Vector2(-50, 120));
        host.QueueRelease(new Vector2(-50, 120));
        host.FlushInput();
        Assert.Equal(0f, slider.Value);
        Assert.False(slider.IsDragging);
        Assert.Equal(100f, handle.ScreenPosition.X, 2);
    }

    [Fact]
    public void WholeNumbersRoundAndASwitchedOffSliderIgnoresThePointer()
    {
        using var host = new HeadlessHost();
        var slider = Build(out _, out _);
        slider.MaxValue = 4;
        slider.WholeNumbers = true;

        UiScene.Tap(host, 230, 120); // 1.3 of 4
        Assert.Equal(1f, slider.Value);

        slider.Interactable = false;
        // x 480 would be 3.8 of 4 and round to 4, so an unchanged 1 shows the tap was ignored.
        UiScene.Tap(host, 480, 120);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void SettingTheValueClampsAndNotifiesOnlyOnAChange()
    {
        using var host = new HeadlessHost();
        var slider = Build(out _, out _);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // Clamps to 2500 and notifies; the next assignment equals the stored value and stays
        // silent.
        slider.Value = 9999;
        slider.Value = 2500;
        slider.SetValueWithoutNotify(10);
        slider.MaxValue = 5; // clamps the value of 10 down, which is a change

        Assert.Equal(new[] { 2500f, 5f }, changes);
    }
}
