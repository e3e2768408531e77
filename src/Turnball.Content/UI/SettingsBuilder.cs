using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// Builds the settings popup: a card with the sound and music sliders, the vibration and tips
/// switches on blue rows, the row that lists the keys, the close cross and the button that leaves the match.
/// </summary>
public static class SettingsBuilder
{
    internal static readonly Vector2 CardSize = new(480f, 720f);
    private static readonly Vector2 RowSize = new(430f, 60f);

    /// <summary>From one row's middle to the next one's.</summary>
    private const float RowStep = 66f;

    /// <summary>Builds it under the popup canvas; call before the popup manager collects its popups.</summary>
    public static Popup_Settings Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (so, group) = PopupObject(parent, "Popup_Settings");
        // Low enough that the ribbon clears the score table under the HUD.
        var card = Card(group, "SETTINGS", UiStyle.BlueFace, UiStyle.BlueBase, CardSize, -110f);

        var top = 232f;
        VolumeRow<SoundSetting>("Sound", card, "SOUND", top, SettingsPictures.SoundOn, SettingsPictures.SoundOff);
        VolumeRow<MusicSetting>("Music", card, "MUSIC", top - RowStep, SettingsPictures.MusicOn, SettingsPictures.MusicOff);
        var vibration = SwitchRow<SettingVibration>("Vibration", card, "VIBRATION", top - (2f * RowStep), SettingsPictures.VibrationOn, SettingsPictures.VibrationOff);
        VibrationNote(vibration);
        SwitchRow<SettingsHideTips>("Tips", card, "TIPS", top - (3f * RowStep), SettingsPictures.TipsOn, SettingsPictures.TipsOff);
        SwitchRow<SettingReplays>("Replays", card, "REPLAYS", top - (4f * RowStep), SettingsPictures.ReplaysOn, SettingsPictures.ReplaysOff);
        SwitchRow<SettingReducedMotion>("ReducedMotion", card, "LESS MOTION", top - (5f * RowStep), SettingsPictures.MotionOff, SettingsPictures.MotionOn);
        TextSizeRow(card, top - (6f * RowStep));
        KeysRowBuilder.BuildRow(card, top - (6f * RowStep) - 62f);

        // The popup switches the cross on once it is fully shown.
        var closeButton = RoundButton("Button_Close", card, new Vector2((CardSize.X * 0.5f) - 18f, (CardSize.Y * 0.5f) + 22f), 70f, UiPictures.Cross, UiStyle.RedFace);
        closeButton.Interactable = false;
        BigButton("GotoMainMenu", card, "LEAVE MATCH", new Vector2(0f, -306f), new Vector2(320f, 84f), UiStyle.RedFace, UiStyle.RedBase);
        LeaveConfirm(card);
        KeysRowBuilder.BuildList(card, CardSize);

        var popup = so.AddComponent<Popup_Settings>();
        so.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The question LEAVE MATCH asks: a veil over the rows (it takes the presses meant for them) and a
    /// small card with "Leave this match?", YES to leave, NO to play on. Hidden until asked.
    /// </summary>
    private static void LeaveConfirm(Transform card)
    {
        var veil = Rect("LeaveConfirm", card, new Vector2(0f, -30f), new Vector2(CardSize.X, CardSize.Y - 60f));
        veil.SceneObject.AddComponent(new Image { Color = UiStyle.PanelInset.WithAlpha(0.96f), CornerRadius = UiStyle.PanelRadius });
        var box = Panel("Box", veil.Transform, new Vector2(0f, 10f), new Vector2(420f, 300f), UiStyle.Panel, 28f);
        box.TakesPointer = false;
        Label("Question", box.Transform, "Leave this match?", new Vector2(0f, 82f), new Vector2(380f, 56f), UiStyle.HeadingSize, UiStyle.Ink);
        Label("Detail", box.Transform, "The level starts again from kick-off.", new Vector2(0f, 30f), new Vector2(380f, 36f), UiStyle.BodySize - 4f, UiStyle.InkSoft);
        ConfirmButton("Button_Yes", box.Transform, "YES", new Vector2(-100f, -70f), UiStyle.RedFace, UiStyle.RedBase);
        ConfirmButton("Button_No", box.Transform, "NO", new Vector2(100f, -70f), UiStyle.BlueFace, UiStyle.BlueBase);
        veil.SceneObject.SetActive(false);
    }

    private static void ConfirmButton(string name, Transform parent, string label, Vector2 position, Color face, Color baseColor) =>
        BigButton(name, parent, label, position, new Vector2(170f, 88f), face, baseColor);

    /// <summary>A popup's object: stretched, hidden later by the caller, with its fading "Group" and a dimmed backdrop.</summary>
    internal static (SceneObject Popup, Transform Group) PopupObject(Transform parent, string name)
    {
        var popup = Stretched(name, parent).SceneObject;
        var group = Stretched("Group", popup.Transform);
        group.SceneObject.AddComponent<WidgetGroup>();
        Backdrop(group.Transform);
        return (popup, group.Transform);
    }

    /// <summary>A white card with a coloured ribbon title across its top edge, as on the other popups.</summary>
    internal static Transform Card(Transform group, string title, Color ribbon, Color ribbonBase, Vector2 size, float y)
    {
        var card = Panel("Panel", group, new Vector2(0f, y), size, UiStyle.Panel);
        var ribbonBack = Panel("RibbonBase", card.Transform, new Vector2(0f, (size.Y * 0.5f) - 6f), new Vector2(size.X - 40f, 86f), ribbonBase, 24f);
        var ribbonFace = Panel("Ribbon", ribbonBack.Transform, new Vector2(0f, 5f), new Vector2(size.X - 40f, 80f), ribbon, 24f, shadow: false);
        var label = Label("Title", ribbonFace.Transform, title, Vector2.Zero, new Vector2(size.X - 70f, 70f), UiStyle.HeadingSize + 6f, Color.White);
        label.Outline = true;
        label.OutlineColor = ribbonBase;
        return card.Transform;
    }

    /// <summary>The row's blue panel with its icon and caption; the control goes on the right.</summary>
    private static Transform Row(string name, Transform card, string caption, float y, Picture icon)
    {
        var row = Panel(name, card, new Vector2(0f, y), RowSize, UiStyle.BlueFace, 22f, shadow: false);
        row.TakesPointer = false;
        Icon("Icon", row.Transform, new Vector2((-RowSize.X * 0.5f) + 46f, 0f), 48f, icon);
        var text = Label("Label", row.Transform, caption, new Vector2(-52f, 0f), new Vector2(140f, 44f), UiStyle.BodySize, Color.White, TextAlignment.MiddleLeft);
        text.Outline = true;
        text.OutlineColor = UiStyle.BlueBase;
        text.TakesPointer = false;
        return row.Transform;
    }

    private static void VolumeRow<TRow>(string name, Transform card, string caption, float y, Picture iconOn, Picture iconOff)
        where TRow : SettingsItem, new()
    {
        var row = Row(name, card, caption, y, iconOn);

        var sliderRect = Rect("Slider", row, new Vector2(118f, 0f), new Vector2(164f, 26f));
        sliderRect.SceneObject.AddComponent(new Image { Color = UiStyle.BlueBase, CornerRadius = 13f });
        var fillArea = Stretched("Fill Area", sliderRect.Transform);
        fillArea.SizeDelta = new Vector2(-8f, -8f);
        var fill = Stretched("Fill", fillArea.Transform);
        fill.SceneObject.AddComponent(new Image { Color = UiStyle.GoldLight, CornerRadius = 9f, TakesPointer = false });
        var handleArea = Stretched("Handle Slide Area", sliderRect.Transform);
        handleArea.SizeDelta = new Vector2(-26f, 0f);
        var handle = Rect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(46f, 46f));
        handle.SceneObject.AddComponent(new Image { Picture = SettingsPictures.KnobOn, TakesPointer = false, PreserveAspect = true });
        var slider = sliderRect.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        slider.MinValue = 0f;
        slider.MaxValue = 1f;

        var item = row.SceneObject.AddComponent<TRow>();
        item.m_IconSpriteOff = iconOff;
        item.m_HandleSpriteOff = SettingsPictures.KnobOff;
    }

    /// <summary>Under the vibration switch: "no vibration on this device" while no pad with motors is plugged in.</summary>
    private static void VibrationNote(Transform row)
    {
        // The caption moves up a little to make room for the note's line.
        if (row.FindDeepChild("Label")?.SceneObject.GetComponent<WidgetRect>() is { } caption)
        {
            caption.AnchoredPosition += new Vector2(0f, 9f);
        }

        var note = Label("DeviceNote", row, "no vibration on this device", new Vector2(-17f, -17f), new Vector2(210f, 20f), 16f, Color.White.WithAlpha(0.9f), TextAlignment.MiddleLeft);
        note.TakesPointer = false;
        note.WordWrap = false;
        note.Bold = false;
        note.AutoShrink = true;
        note.MinFontSize = 14f;
        row.SceneObject.AddComponent(new VibrationDeviceNote { _note = note });
    }

    /// <summary>The text size row: a pill that steps through 100, 125 and 150 per cent and round again.</summary>
    private static void TextSizeRow(Transform card, float y)
    {
        var row = Row("TextSize", card, "TEXT SIZE", y, SettingsPictures.TextSize);
        var pill = Panel("Button_TextSize", row, new Vector2(140f, 0f), new Vector2(110f, 44f), UiStyle.BlueBase, 22f, shadow: false);
        pill.SceneObject.AddComponent(new Button { TargetGraphic = pill, PressedColor = new Color(0.85f, 0.85f, 0.85f) });
        var value = Label("Value", pill.Transform, "100%", Vector2.Zero, new Vector2(100f, 36f), UiStyle.BodySize - 4f, Color.White);
        value.TakesPointer = false;
        value.AutoShrink = true;
        row.SceneObject.AddComponent(new SettingTextSize { m_Button = pill.SceneObject.GetComponent<Button>(), m_Value = value });
    }

    private static Transform SwitchRow<TRow>(string name, Transform card, string caption, float y, Picture iconOn, Picture iconOff)
        where TRow : SettingsSwitchRow, new()
    {
        var row = Row(name, card, caption, y, iconOn);

        // The switch is authored on: green track, handle to the right.
        var toggleRect = Rect("Toggle", row, new Vector2(140f, 0f), new Vector2(104f, 52f));
        var so = toggleRect.SceneObject;
        so.AddComponent(new Image { Color = Color.Clear });
        var track = Stretched("Switch", toggleRect.Transform);
        var trackImage = track.SceneObject.AddComponent(new Image { Picture = SettingsPictures.TrackOn, TakesPointer = false });
        var handle = Rect("Handle", toggleRect.Transform, new Vector2(26f, 0f), new Vector2(44f, 44f));
        handle.SceneObject.AddComponent(new Image { Color = Color.White, CornerRadius = 22f, Shadow = true, ShadowOffset = new Vector2(0f, -3f), TakesPointer = false });
        so.AddComponent(new Button { TargetGraphic = trackImage });

        so.AddComponent(new SettingToggle { m_BackgroundOffSprite = SettingsPictures.TrackOff, m_HandleOffColor = Color.FromHex("#EEF2F7") });

        var rowComponent = row.SceneObject.AddComponent<TRow>();
        rowComponent.m_IconOff = iconOff;
        return row;
    }
}
