/*
 * Checks opening, picking from and closing a dropdown by tapping at screen points. Build lays a
 * full-size button under the dropdown, so a tap that leaks through shows up as a click on it.
 * Tests attach listeners after Build has set Value to 2, then tap and read the index, caption,
 * list state and click counts. The host has to exist before Build, which gets no world passed to
 * it.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class DropdownTests
{
    // The dropdown sits at y 600..680; its list of five 80-unit options opens below it.
    private static Dropdown Build(out Button behind)
    {
        var canvas = UiScene.Canvas();
        // Created before the dropdown, so it lies beneath it; 540 by 960 fills the whole screen.
        behind = UiScene.Button("Behind", canvas, 0, 0, 540, 960);
        var image = UiScene.Image("CountGoal", canvas, 100, 600, 300, 80);
        var caption = new SceneObject("Label", image.Transform).AddComponent<Text>();
        caption.WidgetRect.Stretch();
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "1 goals", "2 goals", "3 goals", "4 goals", "5 goals" });
        dropdown.Value = 2;
        return dropdown;
    }

    [Fact]
    public void ATapOpensTheListAndATapOnAnOptionPicksIt()
    {
        using var host = new HeadlessHost();
        var dropdown = Build(out var behind);
        var picked = new List<int>();
        var behindClicks = 0;
        dropdown.OnValueChanged.AddListener(picked.Add);
        behind.OnClick.AddListener(() => behindClicks++);
        Assert.Equal("3 goals", dropdown.CaptionText!.Value);

        UiScene.Tap(host, 250, 640);
        Assert.True(dropdown.IsExpanded);

        // Item names count from 0, so Item 4 is the fifth option. It is looked up after the
        // opening tap, as a closed dropdown has no list in the world.
        var fifth = dropdown.List!.Transform.Find("List/Item 4")!.SceneObject.GetComponent<WidgetRect>()!;
        var p = fifth.ScreenRect.Center;
        Assert.True(p.Y < 600); // below the dropdown
        UiScene.Tap(host, p.X, p.Y);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(4, dropdown.Value);
        Assert.Equal(new[] { 4 }, picked);
        Assert.Equal("5 goals", dropdown.CaptionText.Value);
        Assert.Equal(0, behindClicks);
    }

    [Fact]
    public void ATapOutsideTheOpenListClosesItAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var dropdown = Build(out var behind);
        var picked = 0;
        var behindClicks = 0;
        dropdown.OnValueChanged.AddListener(_ => picked++);
        behind.OnClick.AddListener(() => behindClicks++);

        UiScene.Tap(host, 250, 640);
        // Outside the dropdown's x range of 100 to 400 yet over the button behind, which must not
        // get this closing tap.
        UiScene.Tap(host, 500, 900);
        host.Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Null(host.World.FindByName("Dropdown List"));
        Assert.Equal((2, 0, 0), (dropdown.Value, picked, behindClicks));

        UiScene.Tap(host, 500, 900); // closed again, so the widget behind gets taps once more
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void OptionsCanBeReplacedAndTheIndexIsKeptInRange()
    {
        using var host = new HeadlessHost();
        var dropdown = Build(out _);

        dropdown.ClearOptions();
        dropdown.AddOptions(new[] { "a", "b" });
        // Two options leave 0 and 1 as valid, so 7 is pulled down to 1.
        dropdown.Value = 7;

        Assert.Equal(1, dropdown.Value);
        Assert.Equal("b", dropdown.CaptionText!.Value);

        dropdown.Interactable = false;
        UiScene.Tap(host, 250, 640);
        Assert.False(dropdown.IsExpanded);
    }
}
