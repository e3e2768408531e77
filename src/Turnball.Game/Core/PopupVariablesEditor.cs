using System.Text.Json.Serialization;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Game.Core;

public sealed class PopupVariablesEditor : GameConfigBase.PopupVariablesEditorBase
{
    public SettingColor? SettingIconColor;
    public WinPopupData? WinPopup;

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
