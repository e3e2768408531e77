/*
 * Checks widget tweens against stepped host time, and that an EventTrigger calls the entries
 * registered for a pointer event. Both tests place an image through UiScene, and nothing advances
 * until the host is stepped or its input flushed.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class WidgetTweenTests
{
    [Fact]
    public void WidgetTweensReachTheirTargetsAndAreKilledThroughTheWidget()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var image = UiScene.Image("Fade", canvas, 0, 0, 100, 100);
        var group = image.SceneObject.AddComponent(new WidgetGroup { Alpha = 0f });
        image.FillAmount = 0f;

        group.FadeTo(1f, 0.5f);
        image.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        image.ColorTo(Color.Red, 0.5f);
        image.WidgetRect.AnchorPosTo(new Vector2(200, 300), 0.5f);
        host.StepSeconds(0.25f);
        // Linear fill after 0.25 of 0.5 seconds is about 0.5; the range allows for whole frames.
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);

        // Stops the fill and colour tweens, which were started on the image. The fade belongs to
        // the group and the move to the WidgetRect, so both run on and finish within the 0.75
        // seconds stepped in total.
        Tweens.Kill(image);
        host.StepSeconds(0.5f);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(200, 300), image.WidgetRect.AnchoredPosition);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        Assert.NotEqual(Color.Red, image.Color);
    }

    [Fact]
    public void AnEventTriggerRaisesEveryEntryOfTheKind()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var trigger = UiScene.Image("Touch", canvas, 0, 0, 540, 960).SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddEntry(EventTriggerType.PointerDown, e => seen.Add("down1 " + e.Position.X));
        trigger.AddEntry(EventTriggerType.PointerDown, _ => seen.Add("down2"));
        trigger.AddEntry(EventTriggerType.PointerUp, e => seen.Add("up " + e.Position.X));
        // An entry with no listeners must be harmless when its kind is raised, and adds nothing to
        // the list.
        trigger.Entries(EventTriggerType.PointerClick).Add(new UiEvent<PointerEventData>());

        UiScene.Tap(host, 120, 300);

        Assert.Equal(new[] { "down1 120", "down2", "up 120" }, seen);
    }
}
