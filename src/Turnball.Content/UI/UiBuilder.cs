using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// Builds the screens: the popup canvas ("MainCanvas") with every popup, and above it the HUD canvas
/// with the level title, the settings button, the wallet and its pool of flying coins.
/// </summary>
public static class UiBuilder
{
    public const int CoinPoolSize = 10;

    // The HUD in two bands, in canvas units from the screen's edges; the camera keeps the pitch between them.
    // Top: the level title, the wallet and the gear (14 to 82), then the score table under them, so the
    // wallet never sits on it. Bottom, upwards: the tip card or tap hint, the start-turn button (the
    // fast-forward button takes its place during a turn) and the power slider.

    /// <summary>Canvas units from the top of the screen to the top of the score table.</summary>
    private const float ScoreTableTop = 90f;

    private const float ScoreTableHeight = 96f;

    /// <summary>Canvas units from the top of the screen to the bottom of the score table.</summary>
    public const float ScoreTableBottom = ScoreTableTop + ScoreTableHeight;

    /// <summary>Canvas units from the bottom of the screen to the top of the start-turn button.</summary>
    private const float StartTurnTop = 148f + (104f * 0.5f);

    /// <summary>Canvas units from the bottom of the screen to the middle of the power slider.</summary>
    private const float SliderMiddle = 236f;

    /// <summary>Canvas units from the bottom of the screen to the top of the power slider.</summary>
    public const float SliderTop = SliderMiddle + 22f;

    private static readonly Vector2 StartCardSize = new(470f, 420f);

    /// <summary>Tall enough that the NEXT button sits inside the card with a margin.</summary>
    private static readonly Vector2 WinCardSize = new(470f, 600f);

    public static UiScene Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        var main = CanvasObject(world, "MainCanvas", UiStyle.PopupSortOrder);
        var popupManager = main.AddComponent<PopupManager>();
        var (inGame, score, slider) = BuildInGame(main.Transform);
        var start = BuildStart(main.Transform);
        var bonus = BuildBonusInfo(main.Transform);
        var win = BuildWin(main.Transform);
        var failed = BuildFailed(main.Transform);
        FriendBuilder.BuildCover(main.Transform);
        FriendBuilder.BuildResult(main.Transform);
        OnlineBuilder.BuildScreen(main.Transform);
        var continueOffer = ContinueBuilder.Build(main.Transform);

        // Last, so it lies over every other popup when opened during a match.
        var settings = SettingsBuilder.Build(main.Transform);

        var hudCanvas = CanvasObject(world, "HudCanvas", UiStyle.HudSortOrder);
        var collectables = hudCanvas.AddComponent<CollectableManager>();
        var (hud, wallet) = BuildHud(hudCanvas.Transform);
        BuildHand(hudCanvas.Transform);
        var tutorial = TutorialBuilder.Build(world);
        var layout = WideHudBuilder.Build(main, tutorial.SceneObject);

        // The camera keeps the pitch between the score table and the power slider, at every window shape.
        foreach (var fit in world.FindAllComponents<Levels.PitchCameraFit>(includeInactive: true))
        {
            fit.HudScaler = main.GetComponent<CanvasScaler>();
            fit.TopBand = ScoreTableBottom + 4f;
            fit.BottomBand = SliderTop + 4f;
            fit.Hud = layout;
        }

        // The aiming control shows and feeds this slider.
        foreach (var force in world.FindAllComponents<FootBallerForce>(includeInactive: true))
        {
            force._powerSlider ??= slider;
        }

        return new UiScene
        {
            Popups = popupManager,
            Hud = hud,
            Collectables = collectables,
            Wallet = wallet,
            Score = score,
            PowerSlider = slider,
            Start = start,
            InGame = inGame,
            Win = win,
            Failed = failed,
            BonusInfo = bonus,
            Settings = settings,
            ContinueOffer = continueOffer,
            Tutorial = tutorial,
        };
    }

    private static SceneObject CanvasObject(World world, string name, int sortOrder)
    {
        var so = new SceneObject(world, name);
        so.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(UiStyle.ReferenceWidth, UiStyle.ReferenceHeight);

        // The whole 540 x 960 design stays on screen: scaled by the height on wide windows and by the
        // width on windows narrower than a phone, so nothing runs off either edge.
        scaler.MatchWidthOrHeight = 1f;
        scaler.Expand = true;
        return so;
    }

    /// <summary>A popup's object: stretched, hidden, with its fading "Group" below.</summary>
    internal static (SceneObject Popup, Transform Group) PopupObject(Transform parent, string name, bool backdrop, Color? backdropColor = null)
    {
        var popup = Stretched(name, parent).SceneObject;
        var group = Stretched("Group", popup.Transform);
        group.SceneObject.AddComponent<WidgetGroup>();
        if (backdrop)
        {
            Backdrop(group.Transform, backdropColor);
        }

        return (popup, group.Transform);
    }

    /// <summary>A white card with a coloured ribbon title across its top edge.</summary>
    internal static Transform Card(Transform group, string title, Color ribbon, Color ribbonBase, Vector2 size, float y = 0f)
    {
        var card = Panel("Panel", group, new Vector2(0f, y), size, UiStyle.Panel);
        var ribbonBack = Panel("RibbonBase", card.Transform, new Vector2(0f, (size.Y * 0.5f) - 6f), new Vector2(size.X - 40f, 86f), ribbonBase, 24f);
        var ribbonFace = Panel("Ribbon", ribbonBack.Transform, new Vector2(0f, 5f), new Vector2(size.X - 40f, 80f), ribbon, 24f, shadow: false);
        var label = Label("Title", ribbonFace.Transform, title, Vector2.Zero, new Vector2(size.X - 70f, 70f), UiStyle.HeadingSize + 6f, Color.White);
        label.Outline = true;
        label.OutlineColor = ribbonBase;
        return card.Transform;
    }

    private static Popup_LevelStart BuildStart(Transform parent)
    {
        var (so, group) = PopupObject(parent, "Popup_LevelStart", backdrop: true);
        var card = Card(group, "KICK OFF!", UiStyle.BlueFace, UiStyle.BlueBase, StartCardSize, 50f);
        Label("Subtitle", card, "Goals to win the match", new Vector2(0f, 36f), new Vector2(400f, 40f), UiStyle.BodySize + 2f, UiStyle.InkSoft);

        // The goal target chooser: a pale well with the caption and a little arrow.
        var well = Panel("CountGoal", card, new Vector2(0f, -26f), new Vector2(300f, 76f), UiStyle.PanelInset, 22f, shadow: false);
        var caption = Label("Caption", well.Transform, "3 goals", new Vector2(-18f, 0f), new Vector2(220f, 60f), UiStyle.HeadingSize, UiStyle.Ink);
        Icon("Arrow", well.Transform, new Vector2(118f, 0f), 30f, UiPictures.Chevron, UiStyle.PlayerBlue);
        var dropdown = well.SceneObject.AddComponent(new Dropdown { CaptionText = caption, ItemFontSize = UiStyle.HeadingSize - 4f, ItemHeight = 64f });
        _ = dropdown;

        // Who plays the orange side first: the bots or a friend on the same screen; then what it takes to win.
        FriendBuilder.BuildOpponentChoice(card, new Vector2(0f, 102f));

        // The list opens on the plain click; the press look still plays.
        BigButton("BusterInfo", card, "POWER-UPS", new Vector2(0f, -134f), new Vector2(300f, 74f), UiStyle.BlueFace, UiStyle.BlueBase, UiPictures.Info);

        // Below the card with a clear gap, so it reads as the one thing to press.
        BigButton("TapToPlay", group, "PLAY", new Vector2(0f, -245f), new Vector2(330f, 110f), UiStyle.GreenFace, UiStyle.GreenBase);

        // Level files left out at start-up (the level list is built then).
        var levels = parent.SceneObject.World.FindFirstComponent<LevelManager>(true);
        SkippedLevelsNote.Build(group, levels?.SkippedLevelFiles ?? 0);

        var popup = so.AddComponent<Popup_LevelStart>();
        so.SetActive(false);
        return popup;
    }

    private static (Popup_Game Popup, ScoreTable Score, SliderColorChange Slider) BuildInGame(Transform parent)
    {
        var (so, group) = PopupObject(parent, "Popup_Game", backdrop: false);

        // The score under the HUD bar: blue for the player, orange for the bots.
        var table = Panel("ScoreTable", group, new Vector2(0f, -(ScoreTableTop + (ScoreTableHeight * 0.5f))), new Vector2(230f, ScoreTableHeight), UiStyle.Hud, 26f, anchor: new Vector2(0.5f, 1f));
        table.TakesPointer = false;
        var scoreText = Label("Score", table.Transform, "0 - 0", new Vector2(0f, 13f), new Vector2(200f, 56f), UiStyle.TitleSize - 6f, Color.White);
        scoreText.Outline = true;
        Label("NeedScore", table.Transform, "Up to 3 goals", new Vector2(0f, -29f), new Vector2(200f, 30f), UiStyle.BodySize - 4f, UiStyle.GoldLight);
        Panel("PlayerMark", table.Transform, new Vector2(-100f, 14f), new Vector2(14f, 44f), UiStyle.PlayerBlue, 7f, shadow: false).TakesPointer = false;
        Panel("BotMark", table.Transform, new Vector2(100f, 14f), new Vector2(14f, 44f), UiStyle.BotOrange, 7f, shadow: false).TakesPointer = false;
        var score = table.SceneObject.AddComponent<ScoreTable>();

        // The power slider while aiming: a rounded track whose fill runs yellow to red, just above the
        // start-turn button; its caption sits beside the track so it takes no room from the pitch.
        var sliderRect = Rect("PowerSlider", group, new Vector2(48f, SliderMiddle), new Vector2(360f, 44f), new Vector2(0.5f, 0f));
        sliderRect.SceneObject.AddComponent(new Image { Color = UiStyle.Hud, CornerRadius = 22f, Shadow = true });
        var fillArea = Stretched("Fill Area", sliderRect.Transform);
        fillArea.SizeDelta = new Vector2(-12f, -12f);
        var fill = Stretched("Fill", fillArea.Transform);
        fill.SceneObject.AddComponent(new Image { Color = Color.FromHex("#FFD23F"), CornerRadius = 16f, TakesPointer = false });
        var handleArea = Stretched("Handle Slide Area", sliderRect.Transform);
        handleArea.SizeDelta = new Vector2(-44f, 0f);
        var handle = Rect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(54f, 54f));
        handle.SceneObject.AddComponent(new Image { Color = Color.White, CornerRadius = 27f, Shadow = true });
        var slider = sliderRect.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var caption = Label("PowerLabel", sliderRect.Transform, "POWER", new Vector2(-232f, 0f), new Vector2(96f, 34f), UiStyle.BodySize - 2f, Color.White, TextAlignment.MiddleRight);
        caption.Outline = true;
        caption.OutlineColor = UiStyle.Hud;
        caption.TakesPointer = false;

        // Yellow to red: a straight blend from green to red turns muddy olive at half power.
        var colour = sliderRect.SceneObject.AddComponent(new SliderColorChange { _colorStart = Color.FromHex("#FFD23F"), _colorEnd = Color.FromHex("#F0503C") });
        sliderRect.SceneObject.SetActive(false);

        var startTurn = BigButton("ButtonTapToStart", group, "PLAY TURN", new Vector2(0f, StartTurnTop - 52f), new Vector2(300f, 104f), UiStyle.GreenFace, UiStyle.GreenBase);
        var startTurnRect = startTurn.GetComponent<WidgetRect>()!;
        startTurnRect.AnchorMin = new Vector2(0.5f, 0f);
        startTurnRect.AnchorMax = new Vector2(0.5f, 0f);
        FriendBuilder.BuildInGame(group, new Vector2(0f, StartTurnTop - 52f), ScoreTableTop + (ScoreTableHeight * 0.5f));
        OnlineBuilder.BuildWait(group);

        // The held power-up: a round blue button showing its badge.
        // Left of the start-turn button with a gap, inside the screen's edge.
        var buster = RoundButton("BusterButton", group, new Vector2(-212f, StartTurnTop - 52f), 88f, UiPictures.Star, UiStyle.BlueFace, new Vector2(0.5f, 0f));
        var glyph = buster.SceneObject.Transform.Find("Glyph")!.SceneObject;
        glyph.Name = "BusterImage";
        glyph.GetComponent<WidgetRect>()!.SizeDelta = new Vector2(72f);

        // Its mark while the power-up it holds is armed (pressed, waiting for its tap) after a turn.
        var armed = Panel("BusterArmed", buster.SceneObject.Transform, new Vector2(0f, -50f), Busters.BusterTipBuilder.ArmedSize, UiStyle.Hud, 14f, shadow: false);
        armed.TakesPointer = false;
        var armedText = Label("BusterArmedText", armed.Transform, Busters.BusterTipBuilder.ArmedCaption, Vector2.Zero, Busters.BusterTipBuilder.ArmedSize - new Vector2(12f, 4f), UiStyle.BodySize - 8f, UiStyle.Gold);
        armedText.Bold = true;
        armedText.TakesPointer = false;
        armed.SceneObject.SetActive(false);
        buster.SceneObject.SetActive(false);

        // The used power-up's tip card, after the button so the button keeps its "BusterImage".
        Busters.BusterTipBuilder.Build(group);
        BuildGoalBanner(group);

        // Hurrying a running turn, in the start-turn button's place (that one is hidden while a turn runs).
        FastForwardBuilder.Build(group, new Vector2(0f, StartTurnTop - 52f));

        // Showing the last turn again: right of the start-turn button, across from the power-up button.
        ReplayBuilder.BuildButton(group, new Vector2(212f, StartTurnTop - 52f));

        var popup = so.AddComponent<Popup_Game>();
        so.SetActive(false);
        return (popup, score, colour);
    }

    /// <summary>The goal moment over the middle of the pitch: "GOAL!" for the player, a smaller orange line for the bots.</summary>
    private static void BuildGoalBanner(Transform group)
    {
        var root = Stretched("GoalBanner", group);
        root.SceneObject.AddComponent(new WidgetGroup { BlocksPointer = false });

        var player = Panel("PlayerGoal", root.Transform, new Vector2(0f, 40f), new Vector2(400f, 140f), UiStyle.YellowBase, 40f);
        player.TakesPointer = false;
        var face = Panel("Face", player.Transform, new Vector2(0f, 6f), new Vector2(400f, 128f), UiStyle.YellowFace, 40f, shadow: false);
        face.TakesPointer = false;
        var goal = Label("Text", face.Transform, "GOAL!", Vector2.Zero, new Vector2(380f, 120f), UiStyle.TitleSize + 34f, Color.White);
        goal.Outline = true;
        goal.OutlineColor = UiStyle.YellowBase;
        goal.OutlineWidth = 5f;
        goal.TakesPointer = false;
        player.SceneObject.SetActive(false);

        var bots = Panel("BotGoal", root.Transform, new Vector2(0f, 40f), new Vector2(300f, 76f), UiStyle.BotOrange, 38f);
        bots.TakesPointer = false;
        var line = Label("Text", bots.Transform, "Bots score!", Vector2.Zero, new Vector2(280f, 60f), UiStyle.HeadingSize, Color.White);
        line.Outline = true;
        line.OutlineColor = Color.FromHex("#A85A12");
        line.TakesPointer = false;
        bots.SceneObject.SetActive(false);

        root.SceneObject.AddComponent<GoalBanner>();
    }

    private static Popup_BonusInfo BuildBonusInfo(Transform parent)
    {
        var (so, group) = PopupObject(parent, "Popup_BonusInfo", backdrop: true);
        var badges = BusterBadges.All;
        var rowHeight = 72f;
        var size = new Vector2(510f, 112f + (badges.Count * rowHeight));

        // Low enough that the close button stays clear of the HUD's settings button.
        var card = Card(group, "POWER-UPS", UiStyle.BlueFace, UiStyle.BlueBase, size, -80f);
        var top = (size.Y * 0.5f) - 76f;
        for (var i = 0; i < badges.Count; i++)
        {
            var row = Panel("Row " + i, card, new Vector2(0f, top - (rowHeight * 0.5f) - (i * rowHeight)), new Vector2(size.X - 36f, rowHeight - 6f), i % 2 == 0 ? UiStyle.PanelInset : UiStyle.Panel, 16f, shadow: false);
            row.TakesPointer = false;
            Icon("whiteBlock", row.Transform, new Vector2((-size.X * 0.5f) + 58f, 0f), rowHeight - 20f, badges[i].Picture);

            // The name on its own line, then what it does in up to two lines; only a longer text shrinks.
            var name = Label("Title", row.Transform, string.Empty, new Vector2(38f, 19f), new Vector2(size.X - 136f, 26f), UiStyle.BodySize - 3f, UiStyle.BlueBase, TextAlignment.MiddleLeft);
            name.TakesPointer = false;
            var txt = Label("TXT", row.Transform, badges[i].Text, new Vector2(38f, -11f), new Vector2(size.X - 136f, 40f), UiStyle.BodySize - 8f, UiStyle.Ink, TextAlignment.MiddleLeft);
            txt.MinFontSize = UiStyle.BodySize - 11f;
            txt.TakesPointer = false;
            row.SceneObject.AddComponent<BonusInfoHolder>();
        }

        RoundButton("CrossButton", card, new Vector2((size.X * 0.5f) - 34f, (size.Y * 0.5f) + 22f), 70f, UiPictures.Cross, UiStyle.RedFace);

        var popup = so.AddComponent<Popup_BonusInfo>();
        so.SetActive(false);
        return popup;
    }

    /// <summary>The reward line of a paying popup: the coin the flight starts from and "+ N".</summary>
    private static void Reward(Transform card, float y)
    {
        var pill = Panel("Reward", card, new Vector2(0f, y), new Vector2(260f, 84f), UiStyle.PanelInset, 42f, shadow: false);
        pill.TakesPointer = false;
        Icon("CoinIcon", pill.Transform, new Vector2(-80f, 0f), 72f, UiPictures.Coin);
        Label("Text_Value", pill.Transform, "+ 0", new Vector2(30f, 0f), new Vector2(170f, 70f), UiStyle.TitleSize - 8f, UiStyle.GoldDark);
    }

    private static Popup_LevelWin BuildWin(Transform parent)
    {
        var (so, group) = PopupObject(parent, "Popup_LevelWin", backdrop: true, UiStyle.ResultBackdrop);
        // Low enough that its ribbon clears the score table under the HUD.
        var card = Card(group, "YOU WIN!", UiStyle.YellowFace, UiStyle.YellowBase, WinCardSize, -50f);
        Icon("Trophy", card, new Vector2(0f, 140f), 170f, UiPictures.Trophy);
        Icon("StarLeft", card, new Vector2(-140f, 125f), 70f, UiPictures.Star);
        Icon("StarRight", card, new Vector2(140f, 125f), 70f, UiPictures.Star);
        Reward(card, -20f);
        BigButton("Button_x2Claim", card, "CLAIM x2", new Vector2(0f, -130f), new Vector2(330f, 100f), UiStyle.YellowFace, UiStyle.YellowBase, UiPictures.Coin, interactable: false);

        // In the doubled claim's place when it asks for a clean win and the bots scored: how to earn it next time.
        var hint = Label("ClaimHint", card, "Win without letting a goal in\nto earn CLAIM x2!", new Vector2(0f, -128f), new Vector2(400f, 80f), UiStyle.BodySize, UiStyle.InkSoft);
        hint.TakesPointer = false;
        hint.SceneObject.SetActive(false);
        BigButton("Button_Next", card, "NEXT", new Vector2(0f, -238f), new Vector2(240f, 78f), UiStyle.BlueFace, UiStyle.BlueBase, interactable: false);

        // A win bursts with confetti, like a goal on the pitch.
        ConfettiRain.AddTo(group, 48);

        var popup = so.AddComponent<Popup_LevelWin>();
        so.SetActive(false);
        return popup;
    }

    private static Popup_LevelFailed BuildFailed(Transform parent)
    {
        var (so, group) = PopupObject(parent, "Popup_LevelFailed", backdrop: true, UiStyle.ResultBackdrop);
        var card = Card(group, "SO CLOSE!", UiStyle.RedFace, UiStyle.RedBase, new Vector2(470f, 470f), 0f);
        Label("Message", card, "The bots won this one.\nHave another go!", new Vector2(0f, 110f), new Vector2(400f, 90f), UiStyle.BodySize + 4f, UiStyle.Ink);
        Reward(card, 10f);
        BigButton("ButtonRestart", card, "TRY AGAIN", new Vector2(0f, -130f), new Vector2(330f, 104f), UiStyle.GreenFace, UiStyle.GreenBase, interactable: false);

        var popup = so.AddComponent<Popup_LevelFailed>();
        so.SetActive(false);
        return popup;
    }

    private static (HudManager Hud, CollectableWallet Wallet) BuildHud(Transform canvas)
    {
        var hudRoot = Stretched("HUD", canvas).SceneObject;

        // Backing and text on one object: hiding the title during popups takes its badge too.
        var title = Panel("LevelDisplay", hudRoot.Transform, new Vector2(100f, -48f), new Vector2(170f, 62f), UiStyle.Hud, 31f, anchor: new Vector2(0f, 1f));
        title.TakesPointer = false;
        var fontSize = UiStyle.HeadingSize - 4f;
        // A custom level's name (shortened by the HUD, and with no space to wrap at) may shrink further than a title would.
        var level = title.SceneObject.AddComponent(new Text { Value = "Level 1", FontSize = fontSize, Color = Color.White, AutoShrink = true, MinFontSize = fontSize * 0.35f });
        level.Outline = true;

        RoundButton("Button_Settings", hudRoot.Transform, new Vector2(-50f, -48f), 68f, UiPictures.Gear, UiStyle.BlueFace, new Vector2(1f, 1f));

        // The wallet: the coin display ("Visual") the coins fly to, and the sender with its pool.
        var walletRect = Rect("Wallet", hudRoot.Transform, new Vector2(-190f, -48f), new Vector2(180f, 62f), new Vector2(1f, 1f));
        var visual = Stretched("Visual", walletRect.Transform);
        visual.SceneObject.AddComponent(new Image { Color = UiStyle.Hud, CornerRadius = 31f, Shadow = true, TakesPointer = false });
        Icon("Icon", visual.Transform, new Vector2(-62f, 0f), 62f, UiPictures.Coin);
        var amount = Label("Amount", visual.Transform, "0", new Vector2(22f, 0f), new Vector2(110f, 50f), UiStyle.HeadingSize - 4f, Color.White);
        amount.Outline = true;

        var senderObject = Stretched("Sender", walletRect.Transform).SceneObject;
        var sender = senderObject.AddComponent(new CollectableSender { m_Amount = CoinPoolSize, m_Size = new Vector2(56f, 56f) });
        // The template lives outside the sender: making the pool clears the sender's children first.
        var template = Rect("CoinPart", walletRect.Transform, Vector2.Zero, new Vector2(56f, 56f));
        template.SceneObject.AddComponent(new Image { Picture = UiPictures.Coin, TakesPointer = false, PreserveAspect = true });
        var part = template.SceneObject.AddComponent<CollectableVisualPart>();
        template.SceneObject.SetActive(false);
        sender.m_PartTemplate = part;
        sender.addVisuals();
        walletRect.World.DestroyNow(template.SceneObject);

        var wallet = walletRect.SceneObject.AddComponent<CollectableWallet>();

        var hud = hudRoot.AddComponent<HudManager>();
        return (hud, wallet);
    }

    private static void BuildHand(Transform canvas)
    {
        var rect = Rect("Hand", canvas, Vector2.Zero, new Vector2(72f, 72f), Vector2.Zero);
        rect.Pivot = new Vector2(0.35f, 0.9f);
        var image = rect.SceneObject.AddComponent(new Image { Picture = UiPictures.Hand, TakesPointer = false, PreserveAspect = true });

        // For recording the game: S shows the pointer hand, D hides it.
        image.Enabled = false;
        var hand = rect.SceneObject.AddComponent<Hand>();
    }
}
