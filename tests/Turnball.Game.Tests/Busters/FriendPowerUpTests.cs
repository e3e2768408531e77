/*
 * Checks how power-ups are shared out in a match against a friend, where the footballers count as
 * the player side and the bots as the bot side. The scene tests build a BusterScene, bring
 * FriendMatch to an aim step where one is needed, and then act through the spawner, the button
 * event and taps on pieces. What each side still holds, the Stun and PowerPlayer components and
 * the launch speeds show who gained or spent what. Two further tests need no BusterScene: one
 * draws straight from a weighted table, the other reads the wording through GameScreens.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.UI.Settings;

namespace Turnball.Game.Tests.Busters;

/// <summary>Against a friend each side takes, holds and spends its own power-ups, on its own aim step.</summary>
[Collection("World")]
public sealed class FriendPowerUpTests
{
    /// <summary>
    /// Any name outside the first three arms gives the second bot, so a misspelt name in a test row
    /// would pick that bot instead of failing.
    /// </summary>
    private static SceneObject Piece(BusterScene s, string name) => name switch
    {
        "footballer0" => s.Footballer(0).SceneObject,
        "footballer1" => s.Footballer(1).SceneObject,
        "bot0" => s.Bot(0).SceneObject,
        _ => s.Bot(1).SceneObject,
    };

    /// <summary>
    /// The tap goes through the camera to a screen point, so aiming 0.6 above the piece's origin
    /// puts it over the body and not at its foot.
    /// </summary>
    private static Vector3 Above(SceneObject piece) => piece.Transform.Position + new Vector3(0f, 0.6f, 0f);

    /// <summary>
    /// In each row the wrong piece is tapped first and must leave the power-up held; the right one
    /// then spends it. Stun wants a piece of the other side and power one of the user's own, so the
    /// two names swap between the rows of a pair.
    /// </summary>
    [Theory]
    [InlineData(FriendStep.PlayerOneAims, BusterAction.StunPlayer, "footballer0", "bot0")]
    [InlineData(FriendStep.PlayerTwoAims, BusterAction.StunPlayer, "bot0", "footballer0")]
    [InlineData(FriendStep.PlayerOneAims, BusterAction.PowerPlayer, "bot1", "footballer1")]
    [InlineData(FriendStep.PlayerTwoAims, BusterAction.PowerPlayer, "footballer1", "bot1")]
    public void APowerUpIsTheAimingPlayersOwnAndStunsTheOtherSideOrPowersTheirOwn(FriendStep step, BusterAction action, string wrong, string right)
    {
        using var s = new BusterScene();
        s.PlayFriendTo(step);
        var user = step == FriendStep.PlayerTwoAims ? GoalGateType.Bot : GoalGateType.Player;
        var other = user == GoalGateType.Bot ? GoalGateType.Player : GoalGateType.Bot;
        s.Spawner.GiveBuster(user, action);
        // The other side holds something different, so a use that emptied the wrong slot, or both,
        // would show.
        s.Spawner.GiveBuster(other, BusterAction.BigBall);
        var footballer = s.Footballer(0);
        footballer.SetForceVector(new Vector3(0f, 0f, 6f));

        // The button is pressed once for both taps: after the wrong piece the use is still open,
        // and the second tap completes it.
        BusterActionManager.OnUseBuster?.Invoke();
        s.TapAt(Above(Piece(s, wrong)));
        Assert.Equal(action, s.Spawner.HeldBy(user));
        s.TapAt(Above(Piece(s, right)));

        Assert.Equal(BusterAction.None, s.Spawner.HeldBy(user));
        Assert.Equal(BusterAction.BigBall, s.Spawner.HeldBy(other));
        var target = Piece(s, right);
        if (action == BusterAction.StunPlayer)
        {
            Assert.True(target.GetComponent<Stun>()!.IsStuned);

            // A stunned footballer loses player 1's aimed shot; the other side's stun leaves it alone.
            Assert.Equal(right == "footballer0", footballer.ForceVector == Vector3.Zero);
        }
        else
        {
            Assert.True(target.GetComponent<PowerPlayer>()!.IsPowered);
        }

        // A hand-over drops nothing that was held, and the effects last the turn.
        s.EndTurn();
        // Both effects are looked up whichever was used, so every piece named in the rows must
        // carry both components.
        Assert.False(target.GetComponent<Stun>()!.IsStuned);
        Assert.False(target.GetComponent<PowerPlayer>()!.IsPowered);
    }

    [Fact]
    public void PlayerTwosDoublePowerDoublesTheOrangeShotAtTheLaunch()
    {
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.PlayerTwoAims);
        var plain = s.Bot(0);
        var powered = s.Bot(1);
        // The two shots are equally strong, 3 each, and point opposite ways, so any difference in
        // launch speed comes from the power-up alone.
        plain.SetForceVector(new Vector3(-3f, 0f, 0f));
        powered.SetForceVector(new Vector3(3f, 0f, 0f));
        s.Spawner.GiveBuster(GoalGateType.Bot, BusterAction.PowerPlayer);
        BusterActionManager.OnUseBuster?.Invoke();
        s.TapAt(Above(powered.SceneObject));
        Assert.True(powered.GetComponent<PowerPlayer>()!.IsPowered);

        Speeds(s, plain, powered, out var a, out var b);
        // Compares the ratio to two decimals, so the result does not depend on how a force of 3
        // turns into a speed.
        Assert.Equal(2f, b / a, 2);
    }

    /// <summary>
    /// Expects player two's aim step: Done moves on to the ready cover and PlayTurn starts the
    /// turn. The run stops as soon as the launch is seen, so the speeds are read before the pieces
    /// have had time to slow down much or collide.
    /// </summary>
    private static void Speeds(BusterScene s, Bot plain, Bot powered, out float a, out float b)
    {
        FriendMatch.Instance.Done();
        FriendMatch.Instance.PlayTurn();
        var launched = false;
        GameManager.onLevelPlay += () => launched = true;
        // At 0.02 s a frame, 200 frames allow the launch 4 s to come.
        Assert.True(s.Host.RunUntil(() => launched, 200));
        a = plain.GetComponent<Body>()!.Velocity.Length();
        b = powered.GetComponent<Body>()!.Velocity.Length();
    }

    /// <summary>
    /// The last row expects null: against the bots a bot clears the gift but neither side gains,
    /// and as null equals neither side, both slots are expected to hold None.
    /// </summary>
    [Theory]
    [InlineData("footballer", Opponent.Friend, GoalGateType.Player)]
    [InlineData("bot", Opponent.Friend, GoalGateType.Bot)]
    [InlineData("bot", Opponent.Bots, null)]
    public void AGiftGoesToTheSideWhosePieceTookIt(string piece, Opponent opponent, GoalGateType? gets)
    {
        using var s = new BusterScene();
        if (opponent == Opponent.Friend)
        {
            s.PlayFriendTo(FriendStep.PlayerOneAims);
        }

        s.Spawner._busterActions = new BusterRandomAction { Name = "OnlyBigBall" };
        foreach (var item in s.Spawner._busterActions.ChanceAction)
        {
            // One weight of 1 among zeros fixes what the gift holds, so the random draw cannot
            // affect the result.
            item.chance = item.objectRandom == BusterAction.BigBall ? 1 : 0;
        }

        s.Spawner.Spawn();
        var gift = s.Spawner.Gifts[^1];
        var at = (piece == "bot" ? s.Bot(0).SceneObject : s.Footballer(0).SceneObject).Transform.Position;
        // The gift is put under the piece after spawning, and the steps that follow let the
        // physics notice the overlap.
        gift.Transform.Position = new Vector3(at.X, 0.01f, at.Z);
        s.Host.Step(3);

        Assert.Empty(s.Spawner.Gifts);
        Assert.Equal(gets == GoalGateType.Player ? BusterAction.BigBall : BusterAction.None, s.Spawner.HeldBy(GoalGateType.Player));
        Assert.Equal(gets == GoalGateType.Bot ? BusterAction.BigBall : BusterAction.None, s.Spawner.HeldBy(GoalGateType.Bot));
    }

    /// <summary>
    /// With the bots' plans as the only weighted entry, leaving them out must give None and not
    /// fall back on them; with StunPlayer weighted too, it is the only one left.
    /// </summary>
    [Theory]
    [InlineData(new[] { BusterAction.ShowBotMoveDirection }, BusterAction.None)]
    [InlineData(new[] { BusterAction.ShowBotMoveDirection, BusterAction.StunPlayer }, BusterAction.StunPlayer)]
    public void TheBotsPlansAreNeverOfferedAgainstAFriend(BusterAction[] weighted, BusterAction always)
    {
        var asset = new BusterRandomAction { Name = "Few" };
        foreach (var item in asset.ChanceAction)
        {
            item.chance = Array.IndexOf(weighted, item.objectRandom) >= 0 ? 5 : 0;
        }

        // The second row weights both entries at 5, so 40 draws would almost surely turn up the
        // excluded one if it were still in play.
        for (var i = 0; i < 40; i++)
        {
            Assert.Equal(always, asset.GetRandomActionWithout(BusterAction.ShowBotMoveDirection));
        }
    }

    [Theory]
    [InlineData(true, Opponent.Friend, FriendBusterTexts.StunMessage)]
    [InlineData(false, Opponent.Friend, FriendBusterTexts.StunLine)]
    [InlineData(true, Opponent.Bots, "Tap a bot: it is dazed and will not move this turn.")]
    [InlineData(false, Opponent.Bots, "Tap a bot")]
    public void StunSaysWhatToTapForEitherPlayer(bool tips, Opponent opponent, string shown)
    {
        // The choices are passed in as a callback because the screens have to be built with the
        // tips setting and the opponent already stored.
        using var game = new GameScreens(() =>
        {
            Prefs.SetInt("IsSettingsEnableTips", tips ? 1 : 0);
            Prefs.SetInt("Opponent", (int)opponent);
        });
        GameConfig.Instance!.Popup.tapHintWithTipsOff = true;
        game.StartMatch();
        game.Find<BusterInfoHolder>().Enable(BusterAction.StunPlayer);
        // With tips on the text stands in the in-game popup's message; with tips off only the
        // short tap hint is left, which tapHintWithTipsOff allows.
        var text = tips ? game.Child(game.InGame, "MessageText").GetComponent<Text>()!.Value : game.Find<BusterTapHint>().Line;
        Assert.Equal(shown, text);
    }
}
