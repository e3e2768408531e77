using System.Numerics;
using Turnball.Content.UI;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.Busters;

/// <summary>
/// The tip panel of the in-game screen: a slim card along the bottom edge, under the start-turn button,
/// with the used power-up's icon, its title and what it does, and a close button. There it covers
/// neither goal, nor the power slider, nor the pieces a tap power-up aims at. With tips off the same
/// place shows a one-line hint of what to tap. Both hidden until a power-up is used.
/// </summary>
public static class BusterTipBuilder
{
    public static readonly Vector2 CardSize = new(510f, 88f);

    /// <summary>The card's mark while its power-up waits for a tap.</summary>
    public const string ArmedCaption = "ARMED";

    public static readonly Vector2 ArmedSize = new(112f, 28f);

    /// <summary>Canvas units from the bottom of the screen to the middle of the card.</summary>
    public const float CardMiddle = 48f;

    /// <summary>What to tap, for each power-up that waits for a tap.</summary>
    public static readonly (BusterAction Action, string Line)[] TapLines =
    [
        (BusterAction.PowerPlayer, "Tap one of your footballers"),
        (BusterAction.GhostPlayer, "Tap a footballer or a bot"),
        (BusterAction.MovePlayerCenter, "Tap a footballer or a bot"),
        (BusterAction.StunPlayer, "Tap a bot"),
        (BusterAction.BubbleGum, "Tap the pitch where the gum should go"),
    ];

    /// <summary>Builds the panel under the in-game popup's group; add it after the power-up button.</summary>
    public static BusterInfoHolder Build(Transform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var root = Stretched("BusterTips", group);
        var bottom = new Vector2(0.5f, 0f);

        var card = Panel("InfoHolder", root.Transform, new Vector2(0f, CardMiddle), CardSize, UiStyle.Panel, 24f, anchor: bottom);
        var left = -CardSize.X * 0.5f;
        var stripe = Panel("Stripe", card.Transform, new Vector2(left + 48f, 0f), new Vector2(76f, CardSize.Y - 14f), UiStyle.PanelInset, 18f, shadow: false);
        stripe.TakesPointer = false;
        Icon("BusterImage", card.Transform, new Vector2(left + 48f, 0f), 62f, BusterIcons.For(BusterAction.None));
        var textWidth = CardSize.X - 160f;
        var textX = left + 96f + (textWidth * 0.5f);
        var title = Label("TitleText", card.Transform, "", new Vector2(textX, 22f), new Vector2(textWidth, 30f), UiStyle.BodySize + 2f, UiStyle.Ink, TextAlignment.MiddleLeft);
        title.Bold = true;
        var message = Label("MessageText", card.Transform, "", new Vector2(textX, -12f), new Vector2(textWidth, 44f), UiStyle.BodySize - 7f, UiStyle.InkSoft, TextAlignment.MiddleLeft);
        message.MinFontSize = UiStyle.BodySize - 11f;
        RoundButton("Close", card.Transform, new Vector2((CardSize.X * 0.5f) - 32f, 0f), 48f, UiPictures.Cross, UiStyle.RedFace);

        // A power-up that waits for its tap is armed: a mark beside the title says so until it acts or is closed.
        var armed = Panel("Armed", card.Transform, new Vector2((CardSize.X * 0.5f) - 125f, 22f), ArmedSize, UiStyle.Hud, 14f, shadow: false);
        armed.TakesPointer = false;
        var armedText = Label("ArmedText", armed.Transform, ArmedCaption, Vector2.Zero, ArmedSize - new Vector2(12f, 4f), UiStyle.BodySize - 8f, UiStyle.Gold);
        armedText.Bold = true;
        armedText.TakesPointer = false;
        armed.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);

        // With tips off: one line in a dark pill, like the HUD's badges.
        var hint = Panel("TapHint", root.Transform, new Vector2(0f, CardMiddle), new Vector2(440f, 58f), UiStyle.Hud, 29f, anchor: bottom);
        hint.TakesPointer = false;
        var line = Label("HintText", hint.Transform, "", Vector2.Zero, new Vector2(410f, 44f), UiStyle.BodySize, Color.White);
        line.Outline = true;
        line.TakesPointer = false;
        hint.SceneObject.SetActive(false);

        var tapHint = root.SceneObject.AddComponent<BusterTapHint>();
        foreach (var (action, text) in TapLines)
        {
            tapHint._lines[action] = text;
        }

        return root.SceneObject.AddComponent<BusterInfoHolder>();
    }
}
