using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Continue;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// Builds the continue offer: a card with the round countdown (a red sweep over a dark disc with the
/// seconds left), the pulsing continue button and a quiet "No thanks".
/// </summary>
public static class ContinueBuilder
{
    private static readonly Vector2 CardSize = new(470f, 560f);

    private static Picture? s_disc;

    /// <summary>A crisp white disc for the countdown's face and sweep.</summary>
    public static Picture Disc => s_disc ??= MakeDisc();

    /// <summary>Builds it under the popup canvas; call before the popup manager collects its popups.</summary>
    public static Popup_LevelFailedWithContinue Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (so, group) = SettingsBuilder.PopupObject(parent, "Popup_LevelFailedWithContinue");
        // Low enough that the ribbon clears the score table under the HUD.
        var card = SettingsBuilder.Card(group, "CONTINUE?", UiStyle.YellowFace, UiStyle.YellowBase, CardSize, -30f);
        Label("Message", card, "The bots are ahead.\nKeep playing this match?", new Vector2(0f, 165f), new Vector2(400f, 80f), UiStyle.BodySize + 2f, UiStyle.Ink);

        var timerRect = Rect("Timer", card, new Vector2(0f, 35f), new Vector2(150f, 150f));
        timerRect.SceneObject.AddComponent(new Image { Picture = Disc, Color = UiStyle.Hud.WithAlpha(1f), Shadow = false, TakesPointer = false });
        var fade = Stretched("Fade", timerRect.Transform);
        fade.SizeDelta = new Vector2(-14f, -14f);
        // A full corner radius makes the sweep a disc; it runs clockwise from the top, like a clock hand.
        fade.SceneObject.AddComponent(new Image { Color = UiStyle.RedFace, CornerRadius = 68f, FillMethod = ImageFillMethod.Radial360, FillOrigin = 2, FillAmount = 0f, TakesPointer = false });
        // A dark centre over the sweep leaves a ring running round the number, clear of the digit.
        var inner = Stretched("Inner", timerRect.Transform);
        inner.SizeDelta = new Vector2(-40f, -40f);
        inner.SceneObject.AddComponent(new Image { Picture = Disc, Color = UiStyle.Hud.WithAlpha(1f), Shadow = false, TakesPointer = false });
        var count = Label("Count", timerRect.Transform, "5", Vector2.Zero, new Vector2(110f, 100f), UiStyle.TitleSize + 14f, Color.White);
        count.Outline = true;
        count.OutlineColor = UiStyle.Ink;
        count.TakesPointer = false;
        timerRect.SceneObject.AddComponent<LevelFailedTimer>();

        BigButton("Button_Continue", card, "CONTINUE", new Vector2(0f, -120f), new Vector2(330f, 104f), UiStyle.GreenFace, UiStyle.GreenBase, interactable: false);

        var noThanks = Rect("Button_NoThanks", card, new Vector2(0f, -225f), new Vector2(220f, 56f));
        noThanks.SceneObject.AddComponent(new Image { Color = Color.Clear });
        var noThanksLabel = Label("Label", noThanks.Transform, "No thanks", Vector2.Zero, new Vector2(210f, 48f), UiStyle.BodySize + 2f, UiStyle.InkSoft);
        noThanksLabel.TakesPointer = false;
        noThanks.SceneObject.AddComponent(new Button { Interactable = false, TargetGraphic = noThanksLabel });

        var popup = so.AddComponent<Popup_LevelFailedWithContinue>();
        so.SetActive(false);
        return popup;
    }

    private static Picture MakeDisc()
    {
        var p = new Picture(128, 128) { Name = "Disc" };
        p.Paint(static (u, v) => Color.White.WithAlpha(UiPictures.Fill((UiPictures.Length((u * 2f) - 1f, (v * 2f) - 1f) - 0.97f) * 0.75f)));
        return p;
    }
}
