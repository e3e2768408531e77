using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Tests.UI;

namespace Turnball.Engine.Tests.Input;

/// <summary>Presses and releases that the window delivers within one read: every one of them counts.</summary>
[Collection("World")]
public sealed class QuickInputTests
{
    private readonly record struct Seen(bool Down, bool Up, bool Held);

    private static Seen Read(InputState i) => new(i.PointerDown, i.PointerUp, i.PointerHeld);

    [Fact]
    public void AClickInsideOneReadIsAPressThenAReleaseOnTwoFramesAndClicksTheButton()
    {
        using var host = new HeadlessHost();
        var button = UiScene.Button("Switch", UiScene.Canvas(), 0, 0, 200, 200);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = host.World.Input;
        var seen = new List<Seen>();

        // Ten quick clicks back to back, each wholly inside one read, as a touchpad tap comes.
        for (var n = 0; n < 10; n++)
        {
            host.QueueInput(i =>
            {
                i.SetPointerPosition(new(100, 100));
                i.Click();
            });
            host.Step();
            seen.Add(Read(input));
        }

        host.Step();
        seen.Add(Read(input));

        Assert.Equal(10, clicks);
        Assert.Equal(new Seen(true, false, true), seen[0]);

        // The next click's frame also carries the release of the one before, ahead of its press.
        Assert.Equal(new Seen(true, true, true), seen[1]);
        Assert.Equal(new Seen(false, true, false), seen[^1]);
    }

    [Fact]
    public void AReleaseAndANewPressInOneReadKeepTheirOrder()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.QueuePress(new(10, 10));
        host.QueueInput(i =>
        {
            i.SetPointerHeld(false);
            i.SetPointerHeld(true);
        });
        host.Step();
        host.Step();

        // Held again at the end of the read: the old press ended and a new one began this frame.
        Assert.Equal(new Seen(true, true, true), Read(input));
        host.Step();
        Assert.Equal(new Seen(false, false, true), Read(input));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyPressedAndLetGoInsideOneReadIsPressedThenReleased(bool throughHeldState)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.QueueInput(i =>
        {
            if (throughHeldState)
            {
                i.SetKeyHeld(Key.F11, true);
                i.SetKeyHeld(Key.F11, false);
            }
            else
            {
                i.TapKey(Key.F11);
            }
        });
        host.Step();
        Assert.True(input.IsKeyPressed(Key.F11));
        Assert.True(input.IsKeyHeld(Key.F11));
        host.Step();
        Assert.True(input.IsKeyReleased(Key.F11));
        Assert.False(input.IsKeyHeld(Key.F11));
        host.Step();
        Assert.False(input.IsKeyReleased(Key.F11) || input.IsKeyPressed(Key.F11));
    }

    public enum Feed
    {
        /// <summary>Pressed and let go each time, all within the read.</summary>
        Taps,

        /// <summary>Pressed and let go, the last press still held at the read.</summary>
        TapsThenHeld,

        /// <summary>Held from the frame before, let go and pressed again within the read.</summary>
        HeldThrough,
    }

    [Theory]
    [InlineData(Feed.Taps, 1, 1)]
    [InlineData(Feed.Taps, 3, 3)]
    [InlineData(Feed.TapsThenHeld, 3, 3)]
    [InlineData(Feed.HeldThrough, 2, 2)]
    public void EveryPressOfAKeyWithinOneReadCounts(Feed feed, int presses, int counted)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        if (feed == Feed.HeldThrough)
        {
            host.QueueInput(i => i.SetKeyHeld(Key.Left, true));
            host.Step();
            host.Step();
            Assert.Equal(0, input.KeyPresses(Key.Left));
        }

        host.QueueInput(i =>
        {
            switch (feed)
            {
                case Feed.Taps:
                    for (var n = 0; n < presses; n++)
                    {
                        i.TapKey(Key.Left);
                    }

                    break;
                case Feed.TapsThenHeld:
                    // As the window reads it: held now (one press), the rest from its queue of presses.
                    i.SetKeyHeld(Key.Left, true);
                    for (var n = 1; n < presses; n++)
                    {
                        i.AddKeyPress(Key.Left);
                    }

                    break;
                case Feed.HeldThrough:
                    for (var n = 0; n < presses; n++)
                    {
                        i.AddKeyPress(Key.Left);
                    }

                    break;
            }
        });
        host.Step();
        Assert.Equal(counted, input.KeyPresses(Key.Left));
        Assert.True(input.IsKeyPressed(Key.Left));

        // Counted once: the next frame has no press of its own.
        host.Step();
        Assert.Equal(0, input.KeyPresses(Key.Left));
        Assert.False(input.IsKeyPressed(Key.Left));
    }
}
