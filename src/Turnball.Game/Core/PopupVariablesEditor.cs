using System.Text.Json.Serialization;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Game.Core;

public sealed class PopupVariablesEditor : GameConfigBase.PopupVariablesEditorBase
{
    public SettingColor? SettingIconColor;
    public WinPopupData? WinPopup;

    /// <summary>Real seconds a power-up's tip card stays up at the least, so one for a power-up that acts at once is read.</summary>
    public float tipCardSeconds = 2.5f;

    /// <summary>A level name longer than this shows its start and an ellipsis in the HUD's badge.</summary>
    public int levelNameMaxShown = 16;

    /// <summary>The win popup offers the doubled claim only after a win that let no goal in (off: after every win).</summary>
    public bool doubleClaimNeedsCleanWin;

    /// <summary>The power-up list shows each power-up's name above its description (off: the description alone).</summary>
    public bool powerUpListShowsTitles;

    /// <summary>With tips off in the settings, a power-up that waits for a tap still shows a one-line hint of what to tap.</summary>
    public bool tapHintWithTipsOff;

    /// <summary>The settings' LEAVE MATCH asks "Leave this match?" before it leaves.</summary>
    public bool leaveMatchAsksFirst;

    /// <summary>The settings show LEAVE MATCH only while a match runs (off: also before it starts, on the start popup).</summary>
    public bool leaveMatchOnlyDuringMatch;

    /// <summary>Icon tints of the settings switches.</summary>
    public sealed class SettingColor
    {
        public Color OnIconColor;
        public Color OffIconColor;
    }

    /// <summary>The star pictures of the win popup; drawn in code and attached by the content.</summary>
    public sealed class WinPopupData
    {
        [JsonIgnore]
        public Picture? FullStar;

        [JsonIgnore]
        public Picture? EmptySprite;
    }
}
