/*
 * Checks the listener helpers for event triggers and buttons. Events are raised by calling
 * OnPointerDown or SimulateClick directly, so the tests need no queued input and no frame step.
 * The list of calls shows which listeners ran and in what order.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Util.Extensions;

[Collection("World")]
public sealed class ButtonExtensionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TriggerListenersOfOneKindShareTheFirstEntry()
    {
        var trigger = new SceneObject("Trigger").AddComponent<EventTrigger>();
        var calls = new List<string>();
        // Kept in a variable because the removal below has to pass the same delegate that was
        // added.
        Action<PointerEventData> a = _ => calls.Add("a");

        trigger.AddListener(EventTriggerType.PointerDown, a);
        trigger.AddListener(EventTriggerType.PointerDown, _ => calls.Add("b"));
        trigger.OnPointerDown(new PointerEventData());

        Assert.Single(trigger.PointerDown);
        Assert.Equal(["a", "b"], calls);

        trigger.RemoveListener(EventTriggerType.PointerDown, a);
        // Nothing was added for PointerUp, so this must leave the PointerDown listeners alone.
        // With a removed, the next press adds one more b.
        trigger.RemoveAllListeners(EventTriggerType.PointerUp);
        trigger.OnPointerDown(new PointerEventData());
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Fact]
    public void AMissingTriggerOrCallNamesTheArgument()
    {
        var trigger = new SceneObject("Trigger").AddComponent<EventTrigger>();

        Assert.Equal("eventTrigger", Assert.Throws<ArgumentNullException>(() => ((EventTrigger?)null).AddListener(EventTriggerType.Drag, _ => { })).ParamName);
        Assert.Equal("call", Assert.Throws<ArgumentNullException>(() => trigger.RemoveListener(EventTriggerType.Drag, null)).ParamName);
    }

    [Fact]
    public void ASimulatedClickRespectsInteractable()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var clicks = 0;
        button.Set(() => clicks++);
        // Neither a null action nor a null button may throw, and the listener set first stays: the
        // click made while the button is interactable still counts once.
        button.Set(null);
        ((Button?)null).Set(() => clicks++);

        button.SimulateClick();
        button.Interactable = false;
        button.SimulateClick();

        Assert.Equal(1, clicks);
    }
}
