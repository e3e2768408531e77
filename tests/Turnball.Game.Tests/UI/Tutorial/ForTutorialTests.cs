/*
 * Checks that a hand image follows the pointer at a fixed offset until the space key is pressed,
 * and then stays where it is. The constructor builds a canvas with the hand and the ForTutorial
 * component in a headless world. The test queues input, flushes it and reads the hand's local
 * position.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Tutorial;

namespace Turnball.Game.Tests.UI.Tutorial;

[Collection("World")]
public sealed class ForTutorialTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private WidgetRect _hand = null!;

    public ForTutorialTests()
    {
        _host.World.Screen.Resize(540, 960);
        _host.Build(w =>
        {
            var canvas = new SceneObject(w, "Canvas");
            canvas.AddComponent<Canvas>();
            _hand = new SceneObject(w, "Hand", canvas.Transform).AddComponent<WidgetRect>();
            canvas.AddComponent(new ForTutorial { handImage = _hand, canvas = canvas.GetComponent<Canvas>() });
        });
    }

    public void Dispose() => _host.Dispose();

    private Vector2 HandLocal => new(_hand.Transform.LocalPosition.X, _hand.Transform.LocalPosition.Y);

    [Fact]
    public void TheHandFollowsThePointerWithItsOffsetUntilSpaceStopsItForGood()
    {
        _host.QueueMove(new Vector2(100f, 200f));
        _host.FlushInput();
        Assert.Equal(new Vector2(120f, 220f), HandLocal);

        _host.QueueInput(i => i.SetKeyHeld(Key.Space, true));
        _host.QueueInput(i => i.SetKeyHeld(Key.Space, false));
        _host.QueueMove(new Vector2(300f, 400f));
        // Space goes down a second time before the last move, so a key that switched following on
        // again would put the hand at (70, 80) and fail the check below.
        _host.QueueInput(i => i.SetKeyHeld(Key.Space, true));
        _host.QueueMove(new Vector2(50f, 60f));
        _host.FlushInput();
        _host.Step();

        Assert.Equal(new Vector2(120f, 220f), HandLocal);
    }
}
