/*
 * Drives the power-ups through a running BusterScene and checks both the state they leave and what
 * the end of the turn undoes. A power-up gets in either by the scene's Use helper or, as for a
 * player, by GiveBuster, EndTurn and a click on the popup's button. From there two pieces of state
 * matter: the spawner's CurrentAction says which power-up is held, and the action manager says
 * whether one is armed and waiting for a tap. Immediate power-ups clear both at once, tap
 * power-ups only when TapAt lands on something valid. The last two tests cover how stuns and the
 * pitch's edge shape a bot's drawn plan.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Busters;

/// <summary>
/// The tests reach the game through static instances such as PopupManager.Instance and
/// StorageManager.Instance. Sharing one xUnit collection with the other world tests keeps them from
/// running in parallel and changing each other's state.
/// </summary>
[Collection("World")]
public sealed class BusterActionTests
{
    /// <summary>
    /// Attribute data can hold only constants, so the theories name their pieces and this looks
    /// them up in the scene just built. Any name not listed, "ball" included, gives the ball.
    /// </summary>
    private static SceneObject Piece(BusterScene s, string name) => name switch
    {
        "footballer0" => s.Footballer(0).SceneObject,
        "footballer1" => s.Footballer(1).SceneObject,
        "bot0" => s.Bot(0).SceneObject,
        "bot1" => s.Bot(1).SceneObject,
        _ => s.Ball.SceneObject,
    };

    /// <summary>
    /// A piece with a SoftBall is tapped at its own position, any other 0.6 above it.
    /// </summary>
    private static Vector3 Aim(SceneObject piece) =>
        piece.GetComponent<SoftBall>() != null ? piece.Transform.Position : piece.Transform.Position + new Vector3(0f, 0.6f, 0f);

    /// <summary>
    /// The four actions share the checks before and after the switch; only the effect during the
    /// turn differs.
    /// </summary>
    [Theory]
    [InlineData(BusterAction.BigBall)]
    [InlineData(BusterAction.MoveBallCenter)]
    [InlineData(BusterAction.SwapGoal)]
    [InlineData(BusterAction.ShowBotMoveDirection)]
    public void ImmediatePowerUpsActAtOnceAndLastOneTurn(BusterAction action)
    {
        using var s = new BusterScene();
        var ball = s.Ball;
        // The scale, the start position and the bot's line are fetched before the power-up acts,
        // so later checks compare with the untouched scene.
        var normalScale = ball.Transform.LocalScale;
        var start = ball.Transform.Position;
        var goals = s.Level.GetComponentsInChildren<GoalGates>();
        var botLine = s.Bot(0).GetComponent<DrawPath>()!.FirstLine!;
        // Moved off its start first, or MoveBallCenter would pass without doing anything.
        ball.Transform.Position = start + new Vector3(1.5f, 0f, -1f);
        s.Host.Step(1);
        var used = 0;
        s.Actions.OnBusterUsed += () => used++;

        s.Use(action);

        // Counted before the BigBall case calls Use a second time.
        Assert.Equal(1, used);
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
        Assert.Null(s.Actions.CurrentBusterAction);
        switch (action)
        {
            case BusterAction.BigBall:
                Assert.Equal(s.GamePlay.sizeBall, ball.Transform.LocalScale);
                // A second use in the same turn must leave the size as it is: the power-up sets
                // sizeBall and does not multiply the current scale.
                s.Use(BusterAction.BigBall);
                Assert.Equal(s.GamePlay.sizeBall, ball.Transform.LocalScale);

                // Still resting on the grass, not sunk into it.
                Assert.Equal(ball.GetComponent<SphereCollider>()!.ScaledRadius + 0.02f, ball.Transform.Position.Y, 3);
                break;
            case BusterAction.MoveBallCenter:
                Assert.Equal(start, ball.Transform.Position);
                break;
            case BusterAction.SwapGoal:
                Assert.All(goals, g => Assert.True(g.IsSwapped));
                break;
            case BusterAction.ShowBotMoveDirection:
                // Two points make one drawn line, from the bot to the end of its pull-back.
                Assert.Equal(2, botLine.PositionCount);
                break;
        }

        s.EndTurn();
        // Checked after each action, so an action that leaves scale or goals alone must also not
        // disturb them at the turn's end.
        Assert.Equal(normalScale, ball.Transform.LocalScale);
        Assert.All(goals, g => Assert.False(g.IsSwapped));
    }

    /// <summary>
    /// Each row names a piece the power-up must ignore, then one it must accept: stun takes bots,
    /// power takes footballers, while ghost and move take both but not the ball. The rows with a
    /// size repeat this on landscape screens, as taps have to find the same pieces at any aspect
    /// ratio.
    /// </summary>
    [Theory]
    [InlineData(BusterAction.GhostPlayer, "ball", "footballer0")]
    [InlineData(BusterAction.GhostPlayer, "ball", "bot1")]
    [InlineData(BusterAction.StunPlayer, "footballer0", "bot0")]
    [InlineData(BusterAction.PowerPlayer, "bot0", "footballer1")]
    [InlineData(BusterAction.MovePlayerCenter, "ball", "bot1")]
    [InlineData(BusterAction.MovePlayerCenter, "ball", "footballer0")]
    [InlineData(BusterAction.StunPlayer, "footballer1", "bot1", 1280, 720)]
    [InlineData(BusterAction.PowerPlayer, "bot1", "footballer0", 1920, 1080)]
    [InlineData(BusterAction.GhostPlayer, "ball", "bot0", 1280, 720)]
    [InlineData(BusterAction.MovePlayerCenter, "ball", "footballer1", 1920, 1080)]
    public void TapPowerUpsWaitThroughMissesAndActOnTheFirstValidPiece(BusterAction action, string wrong, string right, int width = 540, int height = 960)
    {
        using var s = new BusterScene(width, height);
        var target = Piece(s, right);
        // Layer and material are kept from before the ghosting, to prove at the end that the very
        // same ones come back.
        var layer = target.Layer;
        var renderer = target.GetComponentInChildren<Turnball.Engine.Rendering.MeshRenderer>()!;
        var look = renderer.Material;
        s.Use(action);

        // Bare grass, the sky, and a piece this power-up does not work on: nothing happens.
        s.TapAt(s.OpenGrass);
        s.TapAt(s.Level.Transform.TransformPoint(new Vector3(0f, 30f, 40f)));
        s.TapAt(Aim(Piece(s, wrong)));
        // Three misses later the same action object is still waiting and the power-up is still
        // held, so a miss costs nothing.
        Assert.Same(s.Actions.Actions[action], s.Actions.CurrentBusterAction);
        Assert.Equal(action, s.Spawner.CurrentAction);

        s.TapAt(Aim(target));

        Assert.Null(s.Actions.CurrentBusterAction);
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
        switch (action)
        {
            case BusterAction.GhostPlayer:
                Assert.True(target.GetComponent<Ghost>()!.IsGhost);
                // The setting is a layer mask and Layer is an index, so it is converted before the
                // two are compared.
                Assert.Equal(s.GamePlay.ghostLayer.LayerMaskToLyaer(), target.Layer);
                Assert.True(renderer.Material!.Transparent);
                break;
            case BusterAction.StunPlayer:
                Assert.True(target.GetComponent<Stun>()!.IsStuned);
                Assert.Equal(0f, target.GetComponent<Turnball.Game.Bots.Bot>()!.ForcePower);
                break;
            case BusterAction.PowerPlayer:
                Assert.True(target.GetComponent<PowerPlayer>()!.IsPowered);
                break;
            case BusterAction.MovePlayerCenter:
                var centre = s.Level.SceneObject.FindDeepChild("CenterPoint")!.Transform.Position;
                // The ball lies on the centre spot: the piece stands right beside it, not inside it.
                var flat = new Vector2(target.Transform.Position.X - centre.X, target.Transform.Position.Z - centre.Z);
                Assert.True(flat.Length() < 1f, $"{flat.Length()} m from the centre");
                var ball = s.Ball.Transform.Position - target.Transform.Position;
                // Distances are taken in the ground plane. With the ball on the spot, this bound
                // and the one above leave a ring from 0.68 m to 1 m around the centre for the
                // piece to stand in.
                Assert.True(new Vector2(ball.X, ball.Z).Length() >= 0.68f, $"{new Vector2(ball.X, ball.Z).Length()} m from the ball");
                break;
        }

        s.EndTurn();
        Assert.Equal(layer, target.Layer);
        // Same compares references: a look-alike copy of the material would fail.
        Assert.Same(look, renderer.Material);
        // A piece without the component counts as not affected, so one check serves footballers
        // and bots alike.
        Assert.False(target.GetComponent<Stun>()?.IsStuned ?? false);
        Assert.False(target.GetComponent<PowerPlayer>()?.IsPowered ?? false);
    }

    /// <summary>
    /// Runs in portrait and landscape, since the patch goes where the tapped screen point meets the
    /// ground.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void BubbleGumGoesOnlyOnBareGroundHoldsWhatRollsInAndGoesAtTheEndOfTheTurn(int width, int height)
    {
        using var s = new BusterScene(width, height);
        var spawner = s.Level.GetComponent<BubbleGumSpawner>()!;
        s.Use(BusterAction.BubbleGum);

        // A footballer stands on the ground, but it is what the finger lands on first.
        s.TapAt(Aim(s.Footballer(0).SceneObject));
        Assert.Null(spawner.InstantiatedBubbleGum);
        Assert.Equal(BusterAction.BubbleGum, s.Spawner.CurrentAction);

        var spot = s.OpenGrass;
        s.TapAt(spot);
        var patch = spawner.InstantiatedBubbleGum;
        Assert.NotNull(patch);
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
        Assert.Equal(spawner._posY, patch.Transform.Position.Y, 3);
        // The height was checked on its own above; here only the place on the ground counts,
        // within 0.3 m of the tapped spot.
        Assert.True(Vector2.Distance(new Vector2(spot.X, spot.Z), new Vector2(patch.Transform.Position.X, patch.Transform.Position.Z)) < 0.3f);

        // The ball rolls into the patch and stops dead there.
        var ball = s.Ball;
        var body = ball.GetComponent<Body>()!;
        // Starts 0.9 m short of the patch's middle at its usual height, rolling towards it at 4
        // m/s. Unchecked it would cover the 1.2 m to the far bound below in 0.3 s.
        ball.Transform.Position = new Vector3(patch.Transform.Position.X - 0.9f, ball.Transform.Position.Y, patch.Transform.Position.Z);
        body.Velocity = new Vector3(4f, 0f, 0f);
        s.Host.Step(20);
        // Exactly zero, not merely slow: the patch has to hold the ball, not just brake it.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.InRange(ball.Transform.Position.X - patch.Transform.Position.X, -0.9f, 0.3f);

        // It leaves the pitch at the end of the turn (switched off: unseen, nothing held in it) and comes back
        // at the next use, where it is placed.
        s.EndTurn();
        Assert.False(patch.ActiveInHierarchy);
        Assert.Same(patch, spawner.SparePatch);
        Assert.Null(spawner.InstantiatedBubbleGum);
        s.Use(BusterAction.BubbleGum);
        s.TapAt(spot);
        // The second use brings back the same object from SparePatch instead of making another.
        Assert.Same(patch, spawner.InstantiatedBubbleGum);
        Assert.True(patch.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePowerUpButtonShowsTheTipOnlyWithTipsOnAndAlwaysActs(bool tips)
    {
        using var s = new BusterScene();
        // Set before the button is pressed, since the press decides whether the card opens.
        StorageManager.Instance.IsSettingsEnableTips = tips;
        var popup = PopupManager.Instance.GetComponentInChildren<Popup_Game>(true)!;
        var holder = popup._infoHolder!;
        s.Spawner.GiveBuster(BusterAction.BigBall);
        // The button is looked for only after a turn has ended with the power-up held.
        s.EndTurn();
        Assert.True(popup._busterButton!.SceneObject.ActiveSelf);
        Assert.Same(holder.GetSpriteCurrentBuster(BusterAction.BigBall), popup._busterImage!.Picture);

        popup._busterButton.OnClick.Invoke();
        s.Host.Step(1);

        Assert.False(popup._busterButton.SceneObject.ActiveSelf);
        Assert.Equal(tips, holder._infoHolder!.ActiveSelf);
        if (tips)
        {
            Assert.Equal("Big Ball", holder._titleText!.Value);
            holder._close!.OnClick.Invoke();
            Assert.False(holder._infoHolder.ActiveSelf);
        }

        // Outside the branch on purpose: the ball grows whether or not a card was shown.
        Assert.Equal(s.GamePlay.sizeBall, s.Ball.Transform.LocalScale);
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
    }

    /// <summary>
    /// Held and armed are separate here. Closing the card disarms the action manager but leaves
    /// CurrentAction in the spawner, which is why the button can return and arm it again. One row
    /// goes through the Escape key instead of a click.
    /// </summary>
    [Theory]
    [InlineData(BusterAction.PowerPlayer, true)]
    [InlineData(BusterAction.StunPlayer, true)]
    [InlineData(BusterAction.BubbleGum, true)]
    [InlineData(BusterAction.PowerPlayer, false)]
    public void TheTipCardsCloseTakesBackAnArmedPowerUpWhichStaysHeldWithItsButtonBack(BusterAction action, bool byClick)
    {
        using var s = new BusterScene();
        var popup = PopupManager.Instance.GetComponentInChildren<Popup_Game>(true)!;
        var holder = popup._infoHolder!;
        s.Spawner.GiveBuster(action);
        s.EndTurn();
        popup._busterButton!.OnClick.Invoke();
        s.Host.Step(1);

        // Armed: the card says so, the button is gone, the manager waits for the tap.
        Assert.True(s.Actions.IsArmed);
        Assert.True(holder.ShowsArmed);
        Assert.False(popup._busterButton.SceneObject.ActiveSelf);
        // The card already says it, so the hint stays hidden.
        Assert.False(holder._tapHint!.IsShown);

        if (byClick)
        {
            holder._close!.OnClick.Invoke();
        }
        else
        {
            // Escape presses the card's close as a click would.
            s.Host.QueueInput(i => i.TapKey(Engine.Input.Key.Escape));
            s.Host.FlushInput();
        }

        s.Host.Step(1);
        Assert.False(holder.IsOpen);
        Assert.False(s.Actions.IsArmed);
        Assert.Equal(action, s.Spawner.CurrentAction);
        Assert.True(popup._busterButton.SceneObject.ActiveSelf);
        // The button is back without its armed mark, unlike after a turn played with the power-up
        // still armed.
        Assert.False(popup._busterArmed!.ActiveSelf);

        // Taken back, a tap on a piece does nothing; the next press of the button arms it again.
        s.TapAt(s.Footballer(0).Transform.Position + new Vector3(0f, 0.6f, 0f));
        // Together the three taps offer a valid target to each action in the data: a footballer
        // for power, a bot for stun, bare grass for the gum.
        s.TapAt(s.Bot(0).Transform.Position + new Vector3(0f, 0.6f, 0f));
        s.TapAt(s.OpenGrass);
        Assert.False(s.Footballer(0)._powerPlayer!.IsPowered);
        Assert.False(s.Bot(0).GetComponent<Stun>()!.IsStuned);
        Assert.Null(s.Level.GetComponent<BubbleGumSpawner>()!.InstantiatedBubbleGum);
        Assert.Equal(action, s.Spawner.CurrentAction);
        popup._busterButton.OnClick.Invoke();
        s.Host.Step(1);
        Assert.True(s.Actions.IsArmed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnArmedPowerUpShowsItIsArmedUntilUsedAlsoAcrossATurn(bool tips)
    {
        using var s = new BusterScene();
        StorageManager.Instance.IsSettingsEnableTips = tips;

        // With tips off the armed power-up's line is the hint's, where the configuration asks for it.
        UiConfig.Popup.tapHintWithTipsOff = !tips;
        var popup = PopupManager.Instance.GetComponentInChildren<Popup_Game>(true)!;
        var holder = popup._infoHolder!;
        var hint = holder._tapHint!;
        // Where the armed state shows depends on the setting: on the card with tips on, on the
        // hint with tips off.
        bool ShowsArmed() => tips ? holder.ShowsArmed : hint.IsShown;
        s.Spawner.GiveBuster(BusterAction.PowerPlayer);
        s.EndTurn();
        popup._busterButton!.OnClick.Invoke();
        s.Host.Step(1);
        Assert.True(ShowsArmed());

        // An immediate power-up's card carries no such mark.
        Assert.False(s.Actions.NeedsTap(BusterAction.BigBall));

        // The turn is played with it still armed: after the turn its button is back, marked armed, and
        // pressing it shows the armed card (or hint) again.
        GameManager.Instance.OnBeforeLevelPlay();
        s.Host.Step(1);
        // Starting play hides both, whichever was in use, though the power-up itself stays armed.
        Assert.False(holder.IsOpen || hint.IsShown);
        s.Host.StepSeconds(1.2f);
        s.EndTurn();
        Assert.True(s.Actions.IsArmed);
        Assert.True(popup._busterButton.SceneObject.ActiveSelf);
        Assert.True(popup._busterArmed!.ActiveInHierarchy, "the armed power-up's button does not say so after the turn");
        popup._busterButton.OnClick.Invoke();
        s.Host.Step(1);
        Assert.True(ShowsArmed());

        // Used: the mark goes (the card after its reading time) and nothing is held.
        s.TapAt(s.Footballer(0).Transform.Position + new Vector3(0f, 0.6f, 0f));
        Assert.True(s.Footballer(0)._powerPlayer!.IsPowered);
        Assert.False(s.Actions.IsArmed);
        // The card stays up for ReadingSeconds after use, so the check waits just past that.
        s.Host.StepSeconds(BusterInfoHolder.ReadingSeconds + 0.2f);
        Assert.False(holder.IsOpen || hint.IsShown);
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
        Assert.False(popup._busterButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStunnedBotShowsNoPlannedShotAtTheRevealNorAfterTheBotsPlansWereShownEarly(bool shownEarly)
    {
        using var s = new BusterScene();
        var stunned = s.Bot(0);
        var other = s.Bot(1);
        // Both bots get a plan first. The second is the control: its line must appear at the
        // reveal, or the empty line of the stunned one would prove nothing.
        stunned.RunToBallAction();
        other.RunToBallAction();
        if (shownEarly)
        {
            s.Use(BusterAction.ShowBotMoveDirection);
            // Makes sure a line was really drawn, so that the zero below shows the stun wiping it.
            Assert.Equal(2, stunned.drawPath!.FirstLine!.PositionCount);
        }

        stunned.GetComponent<Stun>()!.SetStuned();
        Assert.Equal(0, stunned.drawPath!.FirstLine!.PositionCount);

        GameManager.Instance.OnBeforeLevelPlay();
        s.Host.Step(1);
        // The reveal at the start of play must not redraw the plan of a stunned bot.
        Assert.Equal(0, stunned.drawPath.FirstLine.PositionCount);
        Assert.Equal(0, stunned.drawPath.SecondLine!.PositionCount);
        Assert.False(stunned.drawPath.PointArrow!.ActiveSelf);
        Assert.Equal(2, other.drawPath!.FirstLine!.PositionCount);
        Assert.True(other.drawPath.PointArrow!.ActiveSelf);
    }

    /// <summary>
    /// The rows put the bot in the open, near an end, near a side and in a corner. In the last
    /// three the shot points inwards, so the pull-back runs towards the near edge and has to be cut
    /// short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f)]
    [InlineData(0f, 0.85f, 0f, -1f)]
    [InlineData(0.8f, 0f, -1f, 0f)]
    [InlineData(-0.8f, -0.8f, 1f, 1f)]
    public void ABotsShownPlanPullsBackNoFurtherThanThePitchAndKeepsItsShotLine(float acrossShare, float alongShare, float shotX, float shotZ)
    {
        using var s = new BusterScene();
        var bot = s.Bot(0);
        var guard = s.Level.GetComponent<PitchGuard>()!;
        // Shares run from -1 to 1 of the half pitch less 0.5 m, so the bot itself starts inside
        // the edge for any pitch size.
        var local = new Vector3(acrossShare * (guard.HalfWidth - 0.5f), bot.Transform.LocalPosition.Y, alongShare * (guard.HalfLength - 0.5f));
        bot.Transform.LocalPosition = local;
        // Normalised first, so the diagonal row has the same strength of 10 as the straight ones.
        bot.SetForceVector(Vector3.Normalize(new Vector3(shotX, 0f, shotZ)) * 10f);
        bot.ShowForceVector();

        var path = bot.drawPath!;
        var start = path.FirstLine!.GetPosition(0);
        // HalfWidth and HalfLength are measured along the guard's own axes, so the world point is
        // brought into its space before comparing.
        var end = guard.Transform.InverseTransformPoint(path.FirstLine.GetPosition(1));
        Assert.True(MathF.Abs(end.X) <= guard.HalfWidth && MathF.Abs(end.Z) <= guard.HalfLength, $"the pull line ends off the pitch at {end}");

        // Pulled straight back from the shot, as far as the pitch lets it (all 5 m out in the open).
        var back = path.FirstLine.GetPosition(1) - start;
        // A dot product of -1 is exactly opposite; -0.999 allows about 2.6 degrees. Shortening the
        // line must not turn it.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(back.X, back.Z)), Vector2.Normalize(new Vector2(shotX, shotZ))) < -0.999f);
        if (acrossShare == 0f && alongShare == 0f)
        {
            Assert.Equal(5f, back.Length(), 2);
        }

        // The shot line and the arrow are what the full pull-back gives, wherever the bot stands.
        var shot = path.SecondLine!.GetPosition(1).DistanceWitoutY(path.SecondLine.GetPosition(0));
        // The expected length is 2.5 unless the setting caps it lower: a clampLineForwardDist of 2
        // would give 2, one of 10 still 2.5. It does not depend on the row, so a shortened
        // pull-back must not shorten the shot.
        Assert.Equal(Math.Clamp(2.5f, 0f, s.GamePlay.clampLineForwardDist), shot, 2);
    }
}
