/*
 * Builds the game scene on a headless screen of 540 by 960, walks down from the world's roots to
 * gather the objects named ButtonIcon, and measures each against the Label beside it and the face
 * that is the parent of both. The spans can be compared because icon and label sit under the same
 * face, so their anchored positions share one origin.
 */
using Turnball.Content.UI;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;

namespace Turnball.Content.Tests.UI;

/// <summary>The big buttons of the built screens that carry an icon beside their label.</summary>
[Collection("World")]
public sealed class BigButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryIconStandsAGapClearOfItsLabelAndBothStayOnTheFace()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 4, Seed = 7 });

        var icons = new List<SceneObject>();
        foreach (var root in _host.World.Roots)
        {
            Collect(root, icons);
        }

        // Shows that the walk found icons at all; the check over the whole list below would pass
        // on an empty one.
        Assert.Contains(icons, i => Label(i).Value == "POWER-UPS");
        Assert.Contains(icons, i => Label(i).Value == "FAST-FORWARD");
        Assert.All(icons, icon =>
        {
            var face = icon.Transform.Parent!.SceneObject.GetComponent<WidgetRect>()!;
            var (iconLeft, iconRight) = Span(icon.GetComponent<WidgetRect>()!);
            var (labelLeft, labelRight) = Span(Label(icon).GetComponent<WidgetRect>()!);
            var name = Label(icon).Value;
            Assert.True(labelLeft - iconRight >= UiWidgets.ButtonIconGap - 0.01f, $"{name}: label from {labelLeft}, icon to {iconRight}");
            // The face's edges are half its width either side of zero: a face 200 wide allows -100
            // to 100.
            Assert.True(iconLeft >= -face.SizeDelta.X * 0.5f && labelRight <= face.SizeDelta.X * 0.5f, $"{name} runs off its face");
        });
    }

    private static Text Label(SceneObject icon) => icon.Transform.Parent!.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// The position is taken as the middle: at 30 with a width of 20 the span is 20 to 40.
    /// </summary>
    private static (float Left, float Right) Span(WidgetRect rect) =>
        (rect.AnchoredPosition.X - (rect.SizeDelta.X * 0.5f), rect.AnchoredPosition.X + (rect.SizeDelta.X * 0.5f));

    private static void Collect(SceneObject so, List<SceneObject> icons)
    {
        if (so.Name == "ButtonIcon")
        {
            icons.Add(so);
        }

        foreach (var child in so.Transform.Children)
        {
            Collect(child.SceneObject, icons);
        }
    }
}
