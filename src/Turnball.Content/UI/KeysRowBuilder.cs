using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Settings;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// The settings' "Keys" row (a slim blue row that is one button) and the list it opens over the card:
/// the keys on the left, what they do on the right, filled from the game's key table when it opens.
/// </summary>
public static class KeysRowBuilder
{
    private static readonly Vector2 RowSize = new(430f, 64f);

    /// <summary>Lines the list has room for: the game's keys, the pad's buttons and a few more added later.</summary>
    private const int ListLines = 20;

    private const float LineSize = 18f;

    private const float LineHeight = 25f;

    /// <summary>The row, at <paramref name="y"/> on the card.</summary>
    public static void BuildRow(Transform card, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var row = Panel("Button_Keys", card, new Vector2(0f, y), RowSize, UiStyle.BlueFace, 22f, shadow: false);
        row.SceneObject.AddComponent(new Button { TargetGraphic = row, PressedColor = new Color(0.9f, 0.9f, 0.9f) });
        Icon("Icon", row.Transform, new Vector2((-RowSize.X * 0.5f) + 46f, 0f), 50f, SettingsPictures.Keyboard);
        var text = Label("Label", row.Transform, "KEYS", new Vector2(-52f, 0f), new Vector2(140f, 40f), UiStyle.BodySize, Color.White, TextAlignment.MiddleLeft);
        text.Outline = true;
        text.OutlineColor = UiStyle.BlueBase;
        text.TakesPointer = false;

        var pill = Panel("Show", row.Transform, new Vector2(140f, 0f), new Vector2(110f, 44f), UiStyle.BlueBase, 22f, shadow: false);
        pill.TakesPointer = false;
        var show = Label("Label", pill.Transform, "SHOW", Vector2.Zero, new Vector2(100f, 36f), UiStyle.BodySize - 4f, Color.White);
        show.TakesPointer = false;
    }

    /// <summary>The list over the card, hidden until asked; build it after everything it must lie over.</summary>
    public static void BuildList(Transform card, Vector2 cardSize)
    {
        ArgumentNullException.ThrowIfNull(card);

        // A tap anywhere on it closes it, as Escape does.
        var veil = Rect("KeysList", card, new Vector2(0f, -30f), new Vector2(cardSize.X, cardSize.Y - 60f));
        var veilImage = veil.SceneObject.AddComponent(new Image { Color = UiStyle.PanelInset.WithAlpha(0.97f), CornerRadius = UiStyle.PanelRadius });
        veil.SceneObject.AddComponent(new Button { TargetGraphic = veilImage, PressedColor = Color.White, HighlightedColor = Color.White });

        var height = ListLines * LineHeight;
        var box = Panel("Box", veil.Transform, new Vector2(0f, 30f), new Vector2(440f, height + 90f), UiStyle.Panel, 28f);
        box.TakesPointer = false;
        var title = Label("Title", box.Transform, "KEYS", new Vector2(0f, (height * 0.5f) + 14f), new Vector2(380f, 46f), UiStyle.HeadingSize, UiStyle.Ink);
        title.TakesPointer = false;

        // One line per key, the key and what it does side by side: a long text shrinks on its own line
        // rather than wrapping and throwing the two columns out of step.
        var lines = Rect("KeysLines", box.Transform, new Vector2(0f, -24f), new Vector2(400f, height));
        for (var i = 0; i < ListLines; i++)
        {
            var y = (height * 0.5f) - ((i + 0.5f) * LineHeight);
            var line = Rect("KeyLine", lines.Transform, new Vector2(0f, y), new Vector2(400f, LineHeight));
            var keys = Label("Keys", line.Transform, "", new Vector2(-122f, 0f), new Vector2(156f, LineHeight), LineSize, UiStyle.BlueBase, TextAlignment.MiddleLeft);
            var does = Label("Does", line.Transform, "", new Vector2(78f, 0f), new Vector2(244f, LineHeight), LineSize, UiStyle.Ink, TextAlignment.MiddleLeft);
            foreach (var column in new[] { keys, does })
            {
                column.WordWrap = false;
                column.AutoShrink = true;
                column.TakesPointer = false;
            }
        }

        Label("Hint", veil.Transform, "Tap or press Esc to go back", new Vector2(0f, -(cardSize.Y * 0.5f) + 70f), new Vector2(400f, 32f), UiStyle.BodySize - 6f, UiStyle.InkSoft).TakesPointer = false;
        veil.SceneObject.SetActive(false);

        card.SceneObject.AddComponent<KeysPanel>();
    }
}
