using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Match;
using Turnball.Game.Tests.Busters;
using Turnball.Game.UI.Focus;

namespace Turnball.Game.Tests.Input;

/// <summary>The pad's Y and its target cursor, and the second pad against a friend, through scripted pad states.</summary>
[Collection("World")]
public sealed class PadPowerUpTests
{
    private static void Plug(BusterScene s, int pad)
    {
        s.Host.QueueInput(i => i.Pad(pad).SetConnected(true));
        s.Host.FlushInput();
    }

    private static void Press(BusterScene s, PadButton button, int pad = 0)
    {
        s.Host.QueueInput(i => i.Pad(pad).SetButton(button, true));
        s.Host.QueueInput(i => i.Pad(pad).SetButton(button, false));
        s.Host.FlushInput();
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void YUsesTheHeldStunAndTheStickSteersACursorOntoTheBotThatATaps()
    {
        using var s = new BusterScene();
        Plug(s, 0);
        s.Spawner.GiveBuster(BusterAction.StunPlayer);

        // As a gift taken in a turn: the power-up's button shows when the turn is over.
        s.EndTurn();
        Press(s, PadButton.North);
        Assert.True(s.Actions.CurrentBusterAction is { WaitsForTap: true }, "Y did not use the held power-up");

        // The cursor starts in the middle and follows the stick (pad y is down) until it is over the bot.
        var bot = s.Bot(0);
        var target = OnScreen(bot.Transform.Position + new Vector3(0f, 0.6f, 0f));
        var pads = s.Host.World.FindFirstComponent<PadBindings>()!;
        for (var f = 0; f < 600; f++)
        {
            s.Host.Step(1);
            var at = pads.Cursor ?? throw new InvalidOperationException("no cursor while the power-up waits");
            var left = target - at;
            if (left.Length() < 6f)
            {
                break;
            }

            var lean = Vector2.Normalize(left) * Math.Clamp(left.Length() / 60f, 0.35f, 1f);
            s.Host.QueueInput(i =>
            {
                i.Pad(0).SetAxis(PadAxis.LeftX, lean.X);
                i.Pad(0).SetAxis(PadAxis.LeftY, -lean.Y);
            });
        }

        s.Host.QueueInput(i =>
        {
            i.Pad(0).SetAxis(PadAxis.LeftX, 0f);
            i.Pad(0).SetAxis(PadAxis.LeftY, 0f);
        });
        s.Host.Step(1);
        Assert.True((pads.Cursor!.Value - target).Length() < 8f, $"the cursor stopped at {pads.Cursor} short of {target}");
        Assert.True(s.Host.World.FindFirstComponent<FocusRing>()!._cursor!.SceneObject.ActiveInHierarchy, "the cursor is not drawn");

        // A taps there, as a click would: the bot is stunned and the cursor goes.
        Press(s, PadButton.South);
        s.Host.Step(2);
        Assert.True(bot.GetComponent<Stun>()!.IsStuned);
        Assert.Null(pads.Cursor);
    }

    [Fact]
    public void AgainstAFriendTheSecondPadAimsPlayerTwosPiecesAndTheFirstWaits()
    {
        using var s = new BusterScene();
        Plug(s, 0);
        Plug(s, 1);
        s.PlayFriendTo(FriendStep.PlayerTwoAims);
        var aim = s.Host.World.FindFirstComponent<FootBallerForce>()!;

        Press(s, PadButton.RightShoulder, pad: 0);
        Assert.Null(aim.PickedPlayer);
        Press(s, PadButton.RightShoulder, pad: 1);
        Assert.NotNull(aim.PickedPlayer);
        Assert.Equal(GoalGateType.Bot, aim.PickedPlayer!.Side);

        // With only one pad, it plays both steps.
        s.Host.QueueInput(i => i.Pad(1).SetConnected(false));
        s.Host.FlushInput();
        var first = aim.PickedPlayer;
        Press(s, PadButton.RightShoulder, pad: 0);
        Assert.NotSame(first, aim.PickedPlayer);
        Assert.Equal(GoalGateType.Bot, aim.PickedPlayer!.Side);
    }
}
