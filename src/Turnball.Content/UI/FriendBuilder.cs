using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// The screens of a match between two players on one screen: the "vs BOTS" / "vs FRIEND" tiles of the
/// start popup, DONE and the aiming player's label in the in-game screen, the cover that hides the
/// pitch between the two aim steps, and the result naming the winner.
/// </summary>
public static class FriendBuilder
{
    /// <summary>The cover is opaque: nothing of the pitch, nor of an aim, shows through it.</summary>
    public static readonly Color CoverColor = Color.FromHex("#16283A");

    private static readonly Color PlayerTwoBase = Color.FromHex("#B8621A");
    private static readonly Color OtherFace = Color.FromHex("#E4EAF2");
    private static readonly Color OtherBase = Color.FromHex("#C3CCD8");

    private static Picture? s_tick;

    /// <summary>A white disc with a green tick, for the chosen tile.</summary>
    public static Picture Tick => s_tick ??= MakeTick();

    /// <summary>The three opponent tiles, side by side, centred on <paramref name="at"/> of the start card.</summary>
    public static OpponentChoice BuildOpponentChoice(Transform card, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(card);
        var row = Rect("Versus", card, at, new Vector2(430f, 100f));
        Tile(row.Transform, "OpponentBots", "vs BOTS", new Vector2(-144f, 0f), TileWidth);
        Tile(row.Transform, "OpponentFriend", "vs FRIEND", new Vector2(0f, 0f), TileWidth);
        Tile(row.Transform, "OpponentOnline", Game.Online.OnlineTexts.Online, new Vector2(144f, 0f), TileWidth);
        return row.SceneObject.AddComponent(new OpponentChoice
        {
            _chosenFace = UiStyle.BotOrange,
            _chosenBase = PlayerTwoBase,
            _chosenText = Color.White,
            _otherFace = OtherFace,
            _otherBase = OtherBase,
            _otherText = UiStyle.InkSoft,
        });
    }

    /// <summary>Three tiles in the card's width, a gap between them.</summary>
    private const float TileWidth = 136f;

    private static void Tile(Transform row, string name, string label, Vector2 at, float width)
    {
        var tile = BigButton(name, row, label, at, new Vector2(width, 84f), UiStyle.BotOrange, PlayerTwoBase);
        var face = tile.SceneObject.Transform.Find("BackgroundButton")!;
        var tick = Icon("Tick", face, new Vector2((width * 0.5f) - 15f, 30f), 30f, Tick);
        tick.SceneObject.SetActive(false);
    }

    /// <summary>DONE in the start-turn button's place, and the aiming player's label beside the score table.</summary>
    public static void BuildInGame(Transform group, Vector2 startTurnAt, float scoreTableMiddle)
    {
        ArgumentNullException.ThrowIfNull(group);
        var done = BigButton("ButtonDone", group, "DONE", startTurnAt, new Vector2(300f, 104f), UiStyle.GreenFace, UiStyle.GreenBase);
        var rect = done.GetComponent<WidgetRect>()!;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        done.SceneObject.SetActive(false);

        // Left of the score table, under the level title: who is aiming now.
        var holder = Stretched("FriendTurn", group);
        var pill = Panel("TurnPill", holder.Transform, new Vector2(82f, -scoreTableMiddle), new Vector2(140f, 52f), UiStyle.PlayerBlue, 26f, anchor: new Vector2(0f, 1f));
        pill.TakesPointer = false;
        var text = Label("TurnText", pill.Transform, "PLAYER 1", Vector2.Zero, new Vector2(126f, 40f), UiStyle.BodySize, Color.White);
        text.Outline = true;
        text.OutlineColor = UiStyle.Hud;
        text.TakesPointer = false;
        pill.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent(new FriendTurnLabel
        {
            _pill = pill.SceneObject,
            _back = pill,
            _text = text,
            _playerOne = UiStyle.PlayerBlue,
            _playerTwo = UiStyle.BotOrange,
        });
    }

    /// <summary>The cover between the aim steps: opaque, a card with the message and its one button.</summary>
    public static Popup_FriendCover BuildCover(Transform parent)
    {
        var (so, group) = UiBuilder.PopupObject(parent, "Popup_FriendCover", backdrop: true, CoverColor);
        var card = UiBuilder.Card(group, Popup_FriendCover.PlayerTwoTitle, UiStyle.BotOrange, PlayerTwoBase, new Vector2(470f, 380f), 20f);
        var message = Label("Message", card, Popup_FriendCover.PlayerTwoMessage, new Vector2(0f, 40f), new Vector2(410f, 130f), UiStyle.HeadingSize, UiStyle.Ink);
        message.MinFontSize = UiStyle.BodySize;
        BigButton("ButtonCover", card, Popup_FriendCover.PlayerTwoButton, new Vector2(0f, -105f), new Vector2(330f, 104f), UiStyle.GreenFace, UiStyle.GreenBase);
        var popup = so.AddComponent(new Popup_FriendCover
        {
            _playerTwoFace = UiStyle.BotOrange,
            _playerTwoBase = PlayerTwoBase,
            _readyFace = UiStyle.BlueFace,
            _readyBase = UiStyle.BlueBase,
        });
        so.SetActive(false);
        return popup;
    }

    /// <summary>The result of a match between two players: the winner on the ribbon, the score, REMATCH; no coins.</summary>
    public static Popup_FriendResult BuildResult(Transform parent)
    {
        var (so, group) = UiBuilder.PopupObject(parent, "Popup_FriendResult", backdrop: true, UiStyle.ResultBackdrop);
        var card = UiBuilder.Card(group, Popup_FriendResult.PlayerOneWins, UiStyle.BlueFace, UiStyle.BlueBase, new Vector2(470f, 500f), -40f);
        Icon("Trophy", card, new Vector2(0f, 115f), 150f, UiPictures.Trophy);
        var score = Label("FinalScore", card, "0 - 0", new Vector2(0f, -10f), new Vector2(300f, 80f), UiStyle.TitleSize + 10f, UiStyle.Ink);
        score.TakesPointer = false;
        var note = Label("Note", card, "Coins are earned against the bots.", new Vector2(0f, -70f), new Vector2(410f, 36f), UiStyle.BodySize - 4f, UiStyle.InkSoft);
        note.TakesPointer = false;
        BigButton("ButtonRematch", card, "REMATCH", new Vector2(0f, -160f), new Vector2(330f, 104f), UiStyle.GreenFace, UiStyle.GreenBase, interactable: false);
        ConfettiRain.AddTo(group, 48);
        var popup = so.AddComponent(new Popup_FriendResult
        {
            _playerOneFace = UiStyle.BlueFace,
            _playerOneBase = UiStyle.BlueBase,
            _playerTwoFace = UiStyle.BotOrange,
            _playerTwoBase = PlayerTwoBase,
        });
        so.SetActive(false);
        return popup;
    }

    private static Picture MakeTick()
    {
        var p = new Picture(64, 64) { Name = "Tick" };
        p.Paint(static (u, v) =>
        {
            var x = (u * 2f) - 1f;
            var y = (v * 2f) - 1f;
            var disc = UiPictures.Fill(UiPictures.Length(x, y) - 0.95f);
            var mark = MathF.Min(
                UiPictures.Segment(x, y, -0.45f, 0.02f, -0.12f, 0.36f),
                UiPictures.Segment(x, y, -0.12f, 0.36f, 0.5f, -0.34f)) - 0.13f;
            return UiPictures.Over(Color.White.WithAlpha(disc), UiStyle.GreenBase, UiPictures.Fill(mark));
        });
        return p;
    }
}
