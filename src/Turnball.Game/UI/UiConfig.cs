using Turnball.Game.Collectables;
using Turnball.Game.Core;

namespace Turnball.Game.UI;

/// <summary>
/// The configuration sections the screens read, at each use. Without a configuration asset (already
/// reported by the loader) the screens keep working on the built-in defaults.
/// </summary>
internal static class UiConfig
{
    private static readonly GameConfig s_defaults = new();

    public static PopupVariablesEditor Popup => (GameConfig.Instance ?? s_defaults).Popup;

    public static InputVariablesEditor Input => (GameConfig.Instance ?? s_defaults).Input;

    public static GamePlayVariablesEditor GamePlay => (GameConfig.Instance ?? s_defaults).GamePlay;

    public static AudioVariablesEditor Audio => (GameConfig.Instance ?? s_defaults).Audio;

    public static CollectableAnimationData? CoinAnimation => (GameConfig.Instance ?? s_defaults).CollectableData.CollectableAnimationData;
}
