/*
 * Checks that frames full of pointer traffic over 30 overlapping buttons allocate no memory, by
 * reading this thread's allocation counter around FlushInput.
 */
using System.Numerics;
using Turnball.Engine.Hosting;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class FrameCostTests
{
    [Fact]
    public void PointerRoutingLayoutAndButtonLooksAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        for (var i = 0; i < 30; i++)
        {
            UiScene.Button("B" + i, canvas, i * 10, i * 10, 100, 100).OnClick.AddListener(static () => { });
        }

        // Presses, drags, releases and clicks, all scripted before measuring.
        for (var f = 0; f < 120; f++)
        {
            // Moves 3 units a frame along the buttons' diagonal, held for six frames and up for
            // six, so presses turn into drags.
            var p = new Vector2(f * 3, f * 3);
            var held = f % 12 < 6;
            host.QueueInput(i =>
            {
                i.SetPointerPosition(p);
                i.SetPointerHeld(held);
            });
        }

        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.FlushInput();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
