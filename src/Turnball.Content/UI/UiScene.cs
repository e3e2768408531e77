/*
 * Gathers references to the managers and popups of the built screens in one object, with no logic
 * of its own. Everything is init-only, so a handle can't be swapped after construction, and the
 * compiler rejects an initializer that omits a required one.
 */
using Turnball.Game.Collectables;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.UI.Continue;
using Turnball.Game.UI.Settings;
using Turnball.Game.UI.Tutorial;

namespace Turnball.Content.UI;

/// <summary>The handles of the built screens, for the scene assembly and the tests.</summary>
public sealed class UiScene
{
    public required PopupManager Popups { get; init; }

    public required HudManager Hud { get; init; }

    public required CollectableManager Collectables { get; init; }

    public required CollectableWallet Wallet { get; init; }

    public required ScoreTable Score { get; init; }

    public required SliderColorChange PowerSlider { get; init; }

    public required Popup_LevelStart Start { get; init; }

    public required Popup_Game InGame { get; init; }

    public required Popup_LevelWin Win { get; init; }

    public required Popup_LevelFailed Failed { get; init; }

    public required Popup_BonusInfo BonusInfo { get; init; }

    /// <summary>
    /// Settings, ContinueOffer and Tutorial may be left out of the initializer and are then null,
    /// so check before use.
    /// </summary>
    public Popup_Settings? Settings { get; init; }

    public Popup_LevelFailedWithContinue? ContinueOffer { get; init; }

    public Tutorial? Tutorial { get; init; }
}
