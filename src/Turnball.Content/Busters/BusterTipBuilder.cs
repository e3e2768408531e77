using System.Numerics;
using Turnball.Content.Ui;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using static Turnball.Content.Ui.UiWidgets;

namespace Turnball.Content.Busters;

/// <summary>
/// The tip panel of the in-game screen: a card above the start-turn button with the used power-up's icon, its
/// title and what it does, and a close button. Hidden until a power-up is used with tips on.
/// </summary>
public static class BusterTipBuilder
{
    public static readonly Vector2 CardSize = new(500f, 170f);

    /// <summary>Builds the panel under the in-game popup's group; add it after the power-up button.</summary>
    public static BusterInfoHolder Build(Transform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var root = Stretched("BusterTips", group);

        // Low on the screen, over the player's own goal: the pieces a tap power-up aims at stay in view.
        var card = Panel("InfoHolder", root.Transform, new Vector2(0f, 275f), CardSize, UiStyle.Panel, anchor: new Vector2(0.5f, 0f));
        var stripe = Panel("Stripe", card.Transform, new Vector2((-CardSize.X * 0.5f) + 85f, 0f), new Vector2(140f, CardSize.Y - 24f), UiStyle.PanelInset, 22f, shadow: false);
        stripe.TakesPointer = false;
        Icon("BusterImage", card.Transform, new Vector2((-CardSize.X * 0.5f) + 85f, 0f), 110f, BusterIcons.For(BusterAction.None));
        var title = Label("TitleText", card.Transform, "", new Vector2(70f, 46f), new Vector2(CardSize.X - 200f, 44f), UiStyle.HeadingSize, UiStyle.Ink, TextAlignment.MiddleLeft);
        title.Bold = true;
        Label("MessageText", card.Transform, "", new Vector2(70f, -20f), new Vector2(CardSize.X - 200f, 88f), UiStyle.BodySize - 2f, UiStyle.InkSoft, TextAlignment.MiddleLeft);
        RoundButton("Close", card.Transform, new Vector2((CardSize.X * 0.5f) - 34f, (CardSize.Y * 0.5f) - 10f), 60f, UiPictures.Cross, UiStyle.RedFace);
        card.SceneObject.SetActive(false);

        var holder = root.SceneObject.AddComponent<BusterInfoHolder>();
        holder.SetRefs();
        return holder;
    }
}
