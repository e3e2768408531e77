/*
 * Styles the start popup's opponent tiles and turns their clicks into a choice of opponent or an
 * opened popup. The choice itself lives in FriendMatch: a click on the bots or friend tile writes
 * it there, and Refresh reads it back to colour the tiles, so no copy is held here that could
 * drift. SetRefs has to fill the tiles before OnEnabled runs, since only tiles found by then get a
 * click handler.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// The start popup's two tiles, "vs BOTS" and "vs FRIEND": the chosen one in full colour with a tick,
/// the other pale. The choice is kept for the next run.
/// </summary>
public sealed class OpponentChoice : Component
{
    /// <summary>Child "OpponentBots".</summary>
    public ButtonUI? _bots;

    /// <summary>Child "OpponentFriend".</summary>
    public ButtonUI? _friend;

    /// <summary>Child "OpponentOnline": opens the ONLINE screen (HOST or JOIN) over the start popup.</summary>
    public ButtonUI? _online;

    public Color _chosenFace = Color.White;
    public Color _chosenBase = Color.White;
    public Color _chosenText = Color.White;
    public Color _otherFace = Color.White;
    public Color _otherBase = Color.White;
    public Color _otherText = Color.White;

    /// <summary>
    /// Created on first enable and then reused, so showing the popup again allocates no new
    /// delegates and OnDisabled removes the same instances that were added.
    /// </summary>
    private Action? _chooseBots;
    private Action? _chooseFriend;
    private Action? _refresh;
    private Action? _openOnline;

    protected override void SetRefs()
    {
        _bots = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "OpponentBots");
        _friend = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "OpponentFriend");
        _online = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "OpponentOnline");
    }

    protected override void OnEnabled()
    {
        _chooseBots ??= ChooseBots;
        _chooseFriend ??= ChooseFriend;
        _refresh ??= Refresh;
        if (_bots is not null)
        {
            _bots.onButtonClick += _chooseBots;
        }

        if (_friend is not null)
        {
            _friend.onButtonClick += _chooseFriend;
        }

        _openOnline ??= OpenOnline;
        if (_online is not null)
        {
            _online.onButtonClick += _openOnline;
        }

        FriendMatch.onOpponentChanged += _refresh;
        // The choice may have changed while this was disabled and not listening, so the tiles are
        // brought up to date at once.
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_bots is not null)
        {
            _bots.onButtonClick -= _chooseBots;
        }

        if (_friend is not null)
        {
            _friend.onButtonClick -= _chooseFriend;
        }

        if (_online is not null)
        {
            _online.onButtonClick -= _openOnline;
        }

        // The event is reached through the type, not an instance, so a handler left on it would
        // keep this component referenced and restyling tiles while disabled.
        FriendMatch.onOpponentChanged -= _refresh;
    }

    private void ChooseBots() => Choose(Opponent.Bots);

    private void ChooseFriend() => Choose(Opponent.Friend);

    private static void OpenOnline() => PopupManager.Instance.Open<Popup_Online>();

    private void Choose(Opponent opponent)
    {
        FriendMatch.Instance.ChooseOpponent(opponent);
        // Repaints even if ChooseOpponent raises no change event; a second run does no harm, as
        // Refresh only reapplies the current state.
        Refresh();
    }

    /// <summary>Shows the current choice on the tiles.</summary>
    public void Refresh()
    {
        // An online match has both flags true, which gives false here and marks the bots tile as
        // chosen.
        var friend = FriendMatch.IsOn && !FriendMatch.IsOnline;
        Style(_bots, !friend);
        Style(_friend, friend);
        // Opens a screen rather than holding a choice, so it keeps the pale look.
        Style(_online, false);
    }

    /// <summary>
    /// The tile's own Image takes the base colour and its "BackgroundButton" child the face colour;
    /// any part not found is skipped.
    /// </summary>
    private void Style(ButtonUI? tile, bool chosen)
    {
        if (tile is null)
        {
            return;
        }

        var so = tile.SceneObject;
        if (so.GetComponent<Image>() is { } back)
        {
            back.Color = chosen ? _chosenBase : _otherBase;
        }

        if (so.FindDeepChild<Image>("BackgroundButton") is { } face)
        {
            face.Color = chosen ? _chosenFace : _otherFace;
        }

        if (so.FindDeepChild<Text>("Label") is { } label)
        {
            label.Color = chosen ? _chosenText : _otherText;
            label.Outline = chosen;
        }

        so.FindDeepChild("Tick")?.SetActive(chosen);
    }
}
