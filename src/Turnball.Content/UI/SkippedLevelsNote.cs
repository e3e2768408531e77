using System.Globalization;
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// A small note in the start popup's bottom-left corner when level files were left out at start-up, so
/// a level maker knows to look in the log (which names the file, line and field).
/// </summary>
public static class SkippedLevelsNote
{
    public const string Name = "SkippedLevels";

    public static string Text(int skipped) =>
        skipped == 1 ? "1 level skipped — see the log" : skipped.ToString(CultureInfo.InvariantCulture) + " levels skipped — see the log";

    /// <summary>Adds the note under the popup's <paramref name="group"/>; nothing when no file was skipped.</summary>
    public static void Build(Transform group, int skipped)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (skipped <= 0)
        {
            return;
        }

        var size = new Vector2(340f, 44f);
        var pill = Panel(Name, group, new Vector2(18f + (size.X * 0.5f), 18f + (size.Y * 0.5f)), size, UiStyle.Hud, 22f, shadow: false, anchor: Vector2.Zero);
        pill.TakesPointer = false;
        var label = Label("Text", pill.Transform, Text(skipped), Vector2.Zero, size - new Vector2(24f, 8f), UiStyle.BodySize - 4f, UiStyle.GoldLight);
        label.TakesPointer = false;
    }
}
