using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Busters;

[Collection("World")]
public sealed class BusterGiftTests
{
    /// <summary>
    /// One action gets chance 1 and the rest 0, so the weighted draw can only return that action.
    /// </summary>
    private static BusterRandomAction Only(BusterAction action)
    {
        var asset = new BusterRandomAction { Name = "Only" + action };
        foreach (var item in asset.ChanceAction)
        {
            item.chance = item.objectRandom == action ? 1 : 0;
        }

        return asset;
    }

    /// <summary>
    /// The spawner chooses its own place, so the newest gift, last in the list, is moved to the
    /// piece's x and z just above the ground. The touch is handled only when the caller steps the
    /// host.
    /// </summary>
    private static BusterGift PlaceGift(BusterScene s, SceneObject at)
    {
        s.Spawner.Spawn();
        var gift = s.Spawner.Gifts[^1];
        var p = at.Transform.Position;
        gift.Transform.Position = new Vector3(p.X, 0.01f, p.Z);
        return gift;
    }

    /// <summary>
    /// A gift off the pitch is gone for everything that plays: switched off (nothing draws it), out of the physics
    /// (no cast finds it, nothing enters it) and no longer among the pitch's gifts; the spawner keeps it for a later
    /// placement.
    /// </summary>
    private static void AssertPutAway(BusterScene s, BusterGift gift)
    {
        Assert.False(gift.IsDestroyed);
        Assert.False(gift.SceneObject.ActiveInHierarchy, "the gift off the pitch is switched off");
        Assert.DoesNotContain(gift, s.Spawner.Gifts);
        Assert.True(s.Spawner.KeepsSpare(gift), "the spawner keeps the gift for a later placement");
        Assert.False(FoundByCast(gift), "no cast finds the gift off the pitch");
    }

    /// <summary>A cast straight down onto the gift, on every layer and volumes included, meets it first.</summary>
    private static bool FoundByCast(BusterGift gift)
    {
        var p = gift.Transform.Position;
        return Casts.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var down, 10f, ~0, TriggerMode.Collide)
            && down.Collider.SceneObject == gift.SceneObject;
    }

    [Theory]
    [InlineData("footballer", true)]
    [InlineData("ball", false)]
    [InlineData("bot", false)]
    public void OnlyTheSidesFootballersTakeAPowerUpButAnyPieceClearsTheGift(string piece, bool grants)
    {
        using var s = new BusterScene();
        s.Spawner._busterActions = Only(BusterAction.StunPlayer);
        s.Spawner.GiveBuster(BusterAction.BigBall);
        var added = 0;
        s.Spawner.OnBusterAdded += () => added++;
        var target = piece switch
        {
            "footballer" => s.Footballer(0).SceneObject,
            "ball" => s.Ball.SceneObject,
            _ => s.Bot(0).SceneObject,
        };

        var gift = PlaceGift(s, target);
        s.Host.Step(3);

        Assert.Empty(s.Spawner.Gifts);
        AssertPutAway(s, gift);
        Assert.Equal(grants ? 1 : 0, added);

        // A new power-up replaces the one held; the ball or a bot leaves the held one alone.
        Assert.Equal(grants ? BusterAction.StunPlayer : BusterAction.BigBall, s.Spawner.CurrentAction);
    }

    [Fact]
    public void TwoFootballersEnteringOneGiftInOneStepGrantOnePowerUp()
    {
        using var s = new BusterScene();
        s.Spawner._busterActions = Only(BusterAction.BigBall);
        var added = 0;
        s.Spawner.OnBusterAdded += () => added++;
        var gift = PlaceGift(s, s.Footballer(0).SceneObject);

        // The second footballer steps onto the same spot in the same step, side by side with the first.
        var first = s.Footballer(0).Transform.Position;
        s.Footballer(1).Transform.Position = first + new Vector3(0.3f, 0f, 0.3f);
        s.Host.Step(3);

        Assert.Equal(1, added);
        AssertPutAway(s, gift);
        Assert.Equal(BusterAction.BigBall, s.Spawner.CurrentAction);
    }

    /// <summary>
    /// The limit is tested before adding, so one gift more than the limit can lie there. With limit
    /// 1, turn 1 gives the first gift, turn 3 finds one and adds a second, and turn 5 finds two and
    /// adds none. With limit 10, turns 1, 3 and 5 each add one.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(1, new[] { 1, 1, 2, 2, 2 })]
    [InlineData(10, new[] { 1, 1, 2, 2, 3 })]
    public void GiftsComeEverySecondTurnFromTheFirstUpToOneMoreThanTheLimit(int maxBusterInScene, int[] giftsAfterEachTurn)
    {
        using var s = new BusterScene();
        // The expected counts assume a gift every second turn, so a changed setting fails here
        // first, with a clear cause.
        Assert.Equal(2, s.GamePlay.busterPerMoveCount);
        s.GamePlay.maxBusterInScene = maxBusterInScene;
        Assert.Empty(s.Spawner.Gifts);

        var counts = new int[giftsAfterEachTurn.Length];
        for (var turn = 0; turn < counts.Length; turn++)
        {
            s.EndTurn();
            counts[turn] = s.Spawner.Gifts.Count;
        }

        Assert.Equal(giftsAfterEachTurn, counts);

        // Every gift lies inside the level's gift area.
        var area = s.Spawner._bordersSpawn!.Bounds;
        foreach (var gift in s.Spawner.Gifts)
        {
            var p = gift.Transform.Position;
            Assert.InRange(p.X, area.Min.X, area.Max.X);
            Assert.InRange(p.Z, area.Min.Z, area.Max.Z);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void TwoGiftsNeverLieOverEachOtherHoweverManyThePitchHolds(int tries)
    {
        using var s = new BusterScene();
        s.GamePlay.maxBusterInScene = 10;
        s.GamePlay.busterPerMoveCount = 1;
        s.GamePlay.giftPlacementTries = tries;
        for (var turn = 0; turn < 40; turn++)
        {
            s.Spawner.Spawn();
        }

        // Each gift's footprint, however it turns, clear of every other's.
        var span = s.Spawner.GiftSpan();
        Assert.True(span > 1f, $"a gift's span of {span}");
        var gifts = s.Spawner.Gifts;
        Assert.True(gifts.Count >= 3, $"only {gifts.Count} gifts placed");
        for (var i = 0; i < gifts.Count; i++)
        {
            for (var j = i + 1; j < gifts.Count; j++)
            {
                var d = gifts[i].Transform.Position.DistanceWitoutY(gifts[j].Transform.Position);
                Assert.True(d >= span, $"gifts {i} and {j} are {d:0.00} m apart");
            }
        }
    }

    [Fact]
    public void AResetLevelClearsGiftsAndHeldPowerUpAndCountsTurnsAfresh()
    {
        using var s = new BusterScene();
        s.GamePlay.maxBusterInScene = 10;
        s.EndTurn();
        s.EndTurn();
        s.Spawner.GiveBuster(BusterAction.SwapGoal);
        var gifts = new List<BusterGift>(s.Spawner.Gifts);
        Assert.All(gifts, g => Assert.True(FoundByCast(g)));

        // The level is loaded again (a restart): it is made ready anew.
        Prefs.SetInt("LevelSaving", BusterScene.LevelNumber);
        GameManager.Instance.LoadLevel();
        s.Host.StepSeconds(2f);

        Assert.Empty(s.Spawner.Gifts);
        Assert.All(gifts, g => AssertPutAway(s, g));
        Assert.Equal(BusterAction.None, s.Spawner.CurrentAction);
        Assert.Equal(0, s.Spawner.MoveCount);

        // The first end of turn after the reset offers a gift again.
        s.EndTurn();
        Assert.Single(s.Spawner.Gifts);
    }
}
