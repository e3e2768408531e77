/*
 * Checks which widget receives a press, drag, release or click when several overlap or some opt
 * out. Tests build canvases and widgets after creating the host, attach counters or a Probe, and
 * feed the pointer through UiScene.Tap or through queued events that FlushInput plays out. The
 * higher canvas wins, then the later sibling; a hit on a widget without a handler goes up to a
 * parent; and the release returns to the handler that took the press.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class PointerRoutingTests
{
    [Fact]
    public void OnlyTheTopmostWidgetGetsThePress()
    {
        using var host = new HeadlessHost();
        var low = UiScene.Canvas("Low", sortOrder: 0);
        var high = UiScene.Canvas("High", sortOrder: 5);
        var onHigh = UiScene.Button("OnHigh", high, 0, 0, 200, 200);

        // Made later, so on top of its sibling, but on the lower canvas.
        var under = UiScene.Button("Under", low, 0, 0, 300, 300);
        var over = UiScene.Button("Over", low, 0, 0, 300, 300);
        var clicks = new List<string>();
        onHigh.OnClick.AddListener(() => clicks.Add("high"));
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        // (100, 100) lies in all three buttons and goes to the higher canvas; (250, 250) is
        // outside OnHigh's 200 units, so the later sibling on the low canvas gets it.
        UiScene.Tap(host, 100, 100);
        UiScene.Tap(host, 250, 250);

        Assert.Equal(new[] { "high", "over" }, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonMovedUnderARestingPointerTakesTheNextTap(bool nothingDrawn)
    {
        // A headless run that draws nothing leaves the layout alone while the pointer rests; a press lays out first.
        using var host = new HeadlessHost();
        host.World.SkipsVisualOnlyWork = nothingDrawn;
        var canvas = UiScene.Canvas();
        var button = UiScene.Button("Button", canvas, 400, 400, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Misses the button at 400 to 500 but leaves the pointer resting at (50, 50), where the
        // button is moved next. A total of 1 click shows that this first tap hit nothing.
        UiScene.Tap(host, 50, 50);
        host.Step(5);
        button.GetComponent<WidgetRect>()!.AnchoredPosition = Vector2.Zero;
        host.Step(5);
        UiScene.Tap(host, 50, 50);

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("takes-pointer-off")]
    [InlineData("group-passes-pointer")]
    [InlineData("group-alpha-zero")]
    [InlineData("inactive")]
    public void WidgetsThatDoNotTakeThePointerLetItThrough(string how)
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var below = UiScene.Button("Below", canvas, 0, 0, 300, 300);
        // Same rect and made later, so the cover would take the tap unless the chosen case lets it
        // through.
        var cover = UiScene.Button("Cover", canvas, 0, 0, 300, 300);
        switch (how)
        {
            case "takes-pointer-off":
                cover.GetComponent<Image>()!.TakesPointer = false;
                break;
            case "group-passes-pointer":
                cover.SceneObject.AddComponent(new WidgetGroup { BlocksPointer = false });
                break;
            case "group-alpha-zero":
                cover.SceneObject.AddComponent(new WidgetGroup { Alpha = 0f });
                break;
            default:
                cover.SceneObject.SetActive(false);
                break;
        }

        var belowClicks = 0;
        var coverClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        cover.OnClick.AddListener(() => coverClicks++);

        UiScene.Tap(host, 100, 100);

        Assert.Equal((1, 0), (belowClicks, coverClicks));
    }

    [Fact]
    public void APressOnAPlainChildBubblesToTheNearestHandlerAbove()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var button = UiScene.Button("Button", canvas, 0, 0, 300, 100);
        // The icon spans 10 to 60 and has no click handler of its own, so the tap at (30, 30)
        // lands on it and climbs to the button.
        UiScene.Image("Icon", button, 10, 10, 50, 50);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        UiScene.Tap(host, 30, 30);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseGoesToThePressedHandlerAndClicksOnlyOverIt()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var area = UiScene.Image("Area", canvas, 0, 0, 200, 200);
        var probe = area.SceneObject.AddComponent<Probe>();
        UiScene.Image("Elsewhere", canvas, 300, 300, 100, 100);

        host.QueuePress(new Vector2(50, 50));
        host.QueueMove(new Vector2(60, 70));
        // Released over the other image: the pressed probe still gets the up, but no click, since
        // the pointer has left it.
        host.QueueRelease(new Vector2(350, 350));
        host.FlushInput();
        UiScene.Tap(host, 20, 20);

        // The position in each entry is that of its own event; for a plain tap, up comes before
        // click.
        Assert.Equal(new[] { "down 50,50", "drag 60,70", "up 350,350", "down 20,20", "up 20,20", "click 20,20" }, probe.Log);
    }

    [Fact]
    public void APressThatMissesEveryWidgetReachesNothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var probe = UiScene.Image("Area", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Probe>();

        host.QueuePress(new Vector2(300, 300));
        host.QueueIdle();
        Assert.False(UiSystem.IsPointerOverWidget);
        // The release is over the area, but nothing took the press, so not even an up arrives.
        host.QueueRelease(new Vector2(50, 50));
        host.FlushInput();

        Assert.Empty(probe.Log);
        // Being over a widget does not depend on a press: a mere move onto the image is enough.
        host.QueueMove(new Vector2(50, 50));
        host.FlushInput();
        Assert.True(UiSystem.IsPointerOverWidget);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ButtonsThatAreNotInteractableDoNothing(bool buttonOff, bool groupOff)
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Rect("Panel", canvas, 0, 0, 400, 400);
        var group = panel.SceneObject.AddComponent<WidgetGroup>();
        var button = UiScene.Button("Button", panel, 0, 0, 100, 100);
        // A row turns off either the button itself or the group above it; both must give the same
        // result, no click and the disabled tint.
        button.Interactable = !buttonOff;
        group.Interactable = !groupOff;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        UiScene.Tap(host, 50, 50);
        host.Step(10);

        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.Tint);

        // Turning both back on restores clicks, so the count reaches 1 from the next tap alone.
        button.Interactable = true;
        group.Interactable = true;
        UiScene.Tap(host, 50, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheHierarchy()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var outer = UiScene.Rect("Outer", canvas, 0, 0, 100, 100);
        outer.SceneObject.AddComponent(new WidgetGroup { Alpha = 0.5f });
        var inner = UiScene.Rect("Inner", outer, 0, 0, 100, 100);
        inner.SceneObject.AddComponent(new WidgetGroup { Alpha = 0.5f });
        var image = UiScene.Image("Image", inner, 0, 0, 10, 10);
        image.Color = new Turnball.Engine.Mathx.Color(1, 1, 1, 0.8f);

        // 0.5 * 0.5 * 0.8 = 0.2: the alphas of both groups and of the image itself multiply.
        Assert.Equal(0.2f, image.DrawColor.A, 4);
    }

    /// <summary>
    /// Records events as text in arrival order. Whole-number coordinates print without decimals,
    /// which the expected strings rely on.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public List<string> Log { get; } = new();

        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnPointerUp(PointerEventData e) => Log.Add($"up {e.Position.X},{e.Position.Y}");

        public void OnPointerClick(PointerEventData e) => Log.Add($"click {e.Position.X},{e.Position.Y}");

        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Position.X},{e.Position.Y}");
    }
}
