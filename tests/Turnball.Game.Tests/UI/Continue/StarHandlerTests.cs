/*
 * Checks that StarHandler gives a row of three stars the full or empty picture according to a
 * count. The pictures come from the registered GameConfig, and the result is read back as picture
 * names in row order. A count above the number of stars fills the row and goes no further.
 */
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.UI.Continue;

namespace Turnball.Game.Tests.UI.Continue;

[Collection("World")]
public sealed class StarHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Picture _full = new(4, 4) { Name = "full" };
    private readonly Picture _empty = new(4, 4) { Name = "empty" };

    public StarHandlerTests()
    {
        var config = new GameConfig { Name = "GameConfig" };
        config.Popup.WinPopup = new PopupVariablesEditor.WinPopupData { FullStar = _full, EmptySprite = _empty };
        AssetDatabase.Register(config);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, "empty empty empty")]
    [InlineData(2, "full full empty")]
    [InlineData(3, "full full full")]
    [InlineData(7, "full full full")]
    public void FillsTheFirstStarsAndEmptiesTheRest(int amount, string expected)
    {
        StarHandler stars = null!;
        Image hidden = null!;
        _host.Build(w =>
        {
            var row = new SceneObject(w, "Stars");
            for (var i = 0; i < 3; i++)
            {
                // AddComponent returns the new component, so the chain goes back through
                // SceneObject to put the Image on the same star.
                new SceneObject(w, "Star" + i, row.Transform).AddComponent<WidgetRect>().SceneObject.AddComponent<Image>();
            }

            // A star switched off in the scene is not one of the row's.
            var off = new SceneObject(w, "Spare", row.Transform);
            // Its picture must still be null at the end, which shows the handler did not touch it.
            // StarHandler is added last, when the row is complete.
            hidden = off.AddComponent<Image>();
            off.SetActive(false);
            stars = row.AddComponent<StarHandler>();
        });

        stars.ShowCompletedStars(amount);

        Assert.Equal(expected, string.Join(' ', stars.m_Stars.Select(s => s.Picture!.Name)));
        Assert.Null(hidden.Picture);
    }
}
