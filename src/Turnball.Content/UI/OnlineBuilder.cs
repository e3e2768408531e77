/*
 * Builds the widget trees for a networked match: BuildScreen makes the online popup, BuildWait the
 * waiting band over the pitch. The popup's card holds four panels stretched over the same space,
 * for choosing, hosting, joining and a closing message, and only the first is left active.
 * Popup_Online is handed no widget references, so the object names given here are the link to
 * those widgets and must change together with the code that uses them. BuildWait instead passes
 * its widgets straight to an OnlineWaitLabel.
 */
using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Online;
using Turnball.Game.UI;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// The screens of a match over the network: the ONLINE screen (HOST, JOIN, the message when something
/// ends) over the start popup, and "Waiting for your friend…" over the pitch while the other game aims.
/// </summary>
public static class OnlineBuilder
{
    /// <summary>
    /// Child positions are measured from the card's middle, so x runs from -235 to 235 and y from
    /// -280 to 280; changing the size moves the close button but not the fixed positions in the
    /// panels.
    /// </summary>
    private static readonly Vector2 CardSize = new(470f, 560f);

    /// <summary>
    /// Throws on a null parent. The popup comes back inactive, so the caller has to show it.
    /// </summary>
    public static Popup_Online BuildScreen(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (so, group) = UiBuilder.PopupObject(parent, "Popup_Online", backdrop: true, UiStyle.ResultBackdrop);
        var card = UiBuilder.Card(group, OnlineTexts.Online, UiStyle.BlueFace, UiStyle.BlueBase, CardSize, 20f);
        // Its middle lands at (217, 302), just above the card's top right corner. It is a child of
        // the card and not of a panel, so switching panels leaves it in place.
        RoundButton("ButtonClose", card, new Vector2((CardSize.X * 0.5f) - 18f, (CardSize.Y * 0.5f) + 22f), 70f, UiPictures.Cross, UiStyle.RedFace);

        // HOST or JOIN.
        var choose = Stretched("Choose", card);
        var intro = Label("Intro", choose.Transform, "Play a friend on another computer.", new Vector2(0f, 175f), new Vector2(410f, 70f), UiStyle.BodySize, UiStyle.InkSoft);
        intro.TakesPointer = false;
        BigButton("ButtonHost", choose.Transform, "HOST", new Vector2(0f, 80f), new Vector2(330f, 104f), UiStyle.GreenFace, UiStyle.GreenBase);
        BigButton("ButtonJoin", choose.Transform, "JOIN", new Vector2(0f, -45f), new Vector2(330f, 104f), UiStyle.BlueFace, UiStyle.BlueBase);

        // Across the internet: an introducer's address (empty: this network and typed addresses only).
        Label("IntroducerTitle", choose.Transform, "Introducer (for game codes):", new Vector2(0f, -135f), new Vector2(410f, 36f), UiStyle.BodySize - 4f, UiStyle.InkSoft).TakesPointer = false;
        // This panel keeps taking the pointer, because the Button added to it below needs the
        // press; the text on top gives its own up so that it does not block it.
        var via = Panel("Introducer", choose.Transform, new Vector2(0f, -190f), new Vector2(380f, 64f), UiStyle.PanelInset, 22f, shadow: false);
        var viaText = Label("IntroducerText", via.Transform, "", Vector2.Zero, new Vector2(360f, 52f), UiStyle.BodySize, UiStyle.Ink);
        // Lets a long address shrink to fit the width, as the field accepts up to 64 characters.
        viaText.MinFontSize = UiStyle.BodySize - 8f;
        viaText.TakesPointer = false;
        var viaButton = via.SceneObject.AddComponent<Button>();
        via.SceneObject.AddComponent(new TextField { _text = viaText, _button = viaButton, Hint = "none (host:port)", MaxLength = 64, Allows = AddressCharacter });

        // HOST: where the friend joins, and the wait.
        var host = Stretched("HostPanel", card);
        Label("HostTitle", host.Transform, "Your friend joins at", new Vector2(0f, 160f), new Vector2(410f, 40f), UiStyle.BodySize, UiStyle.InkSoft).TakesPointer = false;
        var addresses = Label("HostAddresses", host.Transform, "", new Vector2(0f, 80f), new Vector2(410f, 120f), UiStyle.HeadingSize, UiStyle.Ink);
        addresses.MinFontSize = UiStyle.BodySize - 4f;
        addresses.TakesPointer = false;
        Label("HostWait", host.Transform, OnlineTexts.Waiting, new Vector2(0f, -20f), new Vector2(410f, 50f), UiStyle.BodySize + 4f, UiStyle.Ink).TakesPointer = false;
        Label("HostLan", host.Transform, "Games on this network see it too.", new Vector2(0f, -62f), new Vector2(410f, 36f), UiStyle.BodySize - 4f, UiStyle.InkSoft).TakesPointer = false;
        BigButton("ButtonCancelHost", host.Transform, "CANCEL", new Vector2(0f, -180f), new Vector2(300f, 96f), UiStyle.RedFace, UiStyle.RedBase);
        host.SceneObject.SetActive(false);

        // JOIN: the games found here, or a typed address.
        var join = Stretched("JoinPanel", card);
        var status = Label("JoinStatus", join.Transform, "", new Vector2(0f, 175f), new Vector2(420f, 60f), UiStyle.BodySize - 2f, UiStyle.InkSoft);
        status.MinFontSize = UiStyle.BodySize - 8f;
        status.TakesPointer = false;
        // Rows are 64 high and 72 apart, leaving gaps of 8: middles at 110, 38, -34. The third
        // ends at -66, just above the address field's top at -75, so a fourth would cover the
        // field. Each row stays hidden and blank until there is a game to show.
        for (var i = 0; i < Popup_Online.FoundShown; i++)
        {
            var found = BigButton("Found" + i, join.Transform, "", new Vector2(0f, 110f - (i * 72f)), new Vector2(380f, 64f), UiStyle.GreenFace, UiStyle.GreenBase);
            found.SceneObject.SetActive(false);
        }

        var well = Panel("Address", join.Transform, new Vector2(-62f, -110f), new Vector2(270f, 70f), UiStyle.PanelInset, 22f, shadow: false);
        var typed = Label("AddressText", well.Transform, "", Vector2.Zero, new Vector2(250f, 56f), UiStyle.BodySize + 2f, UiStyle.Ink);
        typed.MinFontSize = UiStyle.BodySize - 8f;
        typed.TakesPointer = false;
        var button = well.SceneObject.AddComponent<Button>();
        well.SceneObject.AddComponent(new TextField { _text = typed, _button = button, Hint = "host:port", MaxLength = 64, Allows = AddressCharacter });
        BigButton("ButtonConnect", join.Transform, "JOIN", new Vector2(140f, -110f), new Vector2(150f, 80f), UiStyle.BlueFace, UiStyle.BlueBase);
        BigButton("ButtonBackJoin", join.Transform, "BACK", new Vector2(0f, -210f), new Vector2(260f, 84f), UiStyle.RedFace, UiStyle.RedBase);
        join.SceneObject.SetActive(false);

        // Why a join or a match ended.
        var message = Stretched("MessagePanel", card);
        var text = Label("MessageText", message.Transform, "", new Vector2(0f, 60f), new Vector2(410f, 200f), UiStyle.HeadingSize, UiStyle.Ink);
        text.MinFontSize = UiStyle.BodySize - 6f;
        text.TakesPointer = false;
        BigButton("ButtonOk", message.Transform, "OK", new Vector2(0f, -150f), new Vector2(300f, 104f), UiStyle.GreenFace, UiStyle.GreenBase);
        message.SceneObject.SetActive(false);

        // Added after the whole tree is built, so the named children already exist when the
        // component first runs.
        var popup = so.AddComponent<Popup_Online>();
        so.SetActive(false);
        return popup;
    }

    /// <summary>"Waiting for your friend…" on a band over the pitch, with the countdown when the friend is silent.</summary>
    public static void BuildWait(Transform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var holder = Stretched("OnlineWait", group);
        var band = Panel("WaitBand", holder.Transform, new Vector2(0f, 120f), new Vector2(440f, 92f), UiStyle.Hud, 28f);
        band.TakesPointer = false;
        var text = Label("WaitText", band.Transform, OnlineTexts.Waiting, new Vector2(0f, 14f), new Vector2(420f, 44f), UiStyle.BodySize + 4f, Color.White);
        text.TakesPointer = false;
        // The upper line ends at y -8, exactly where this one starts, so the two share the 92 high
        // band without overlapping.
        var countdown = Label("WaitCountdown", band.Transform, "", new Vector2(0f, -24f), new Vector2(420f, 32f), UiStyle.BodySize - 4f, Color.White.WithAlpha(0.85f));
        countdown.TakesPointer = false;
        band.SceneObject.SetActive(false);
        // The component sits on the holder, which stays active, while only the band is hidden. On
        // the band it would be switched off along with it.
        holder.SceneObject.AddComponent(new OnlineWaitLabel { _band = band.SceneObject, _countdown = countdown });
    }

    /// <summary>
    /// Covers host names, IPv4 and bracketed IPv6 with a port, such as [::1]:80. Spaces, slashes,
    /// underscores and non-ASCII letters are refused. It judges one character at a time, so text
    /// like "::." still passes and the form of the address has to be checked where it is used.
    /// </summary>
    private static bool AddressCharacter(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or ':' or '-' or '[' or ']';
}
