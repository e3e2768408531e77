using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// Puts gifts on the pitch between turns, inside the level's gift area, and holds the power-up the
/// player's footballers collect (one at a time; a new one replaces the old) until it is used. Against a
/// friend each side holds its own: a gift an orange piece takes is player 2's.
/// </summary>
public sealed class BusterGiftSpawner : Component
{
    private const string SpawnAreaName = "BusterSpawnPerimetr";

    public BusterActionManager? _actionManager;
    public BusterRandomAction? _busterActions;

    /// <summary>The gift every placement copies (kept inactive).</summary>
    public SceneObject? _busterGiftTemplate;

    public MeshRenderer? _bordersSpawn;

    private readonly List<BusterGift> _allBusterInScene = new();

    // Gifts off the pitch, switched off under the spawn area, to be placed again: a gift is made once, not at
    // every placement, so placing and taking one makes no garbage.
    private readonly Stack<BusterGift> _spareGifts = new();
    private Action<BusterGift, bool>? _onTaken;
    private BusterAction _currentAction = BusterAction.None;
    private BusterAction _playerTwoAction = BusterAction.None;
    private FastRandom? _fastRandom;
    private int _thisMoveCount;
    private bool _reportedNoWeights;

    /// <summary>Raised when one of the player's footballers collects a power-up.</summary>
    public event Action? OnBusterAdded;

    /// <summary>The power-up the player (player 1 against a friend) holds; None when there is none.</summary>
    public BusterAction CurrentAction => _currentAction;

    /// <summary>The power-up a side holds: the player's, or against a friend player 2's for the orange side.</summary>
    public BusterAction HeldBy(GoalGateType side) => side == GoalGateType.Bot ? _playerTwoAction : _currentAction;

    public IReadOnlyList<BusterGift> Gifts => _allBusterInScene;

    /// <summary>Turns ended since the level was made ready.</summary>
    public int MoveCount => _thisMoveCount;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _actionManager = GetComponent<BusterActionManager>();
        _bordersSpawn = SceneObject.FindDeepChild<MeshRenderer>(SpawnAreaName);
    }

    protected override void OnClonedFrom(Component source)
    {
        // A copied spawner draws its own positions and holds nothing.
        _fastRandom = null;
        _allBusterInScene.Clear();
        _spareGifts.Clear();
        _onTaken = TakeBuster;
        _currentAction = BusterAction.None;
        _playerTwoAction = BusterAction.None;
    }

    protected override void OnEnabled()
    {
        _allBusterInScene.Clear();
        GameManager.onLevelStop += Spawn;
        LevelManager.OnLevelReady += ResetLevel;
        if (_actionManager != null)
        {
            _actionManager.OnBusterUsed += UsedBuster;
        }
    }

    protected override void OnDisabled()
    {
        GameManager.onLevelStop -= Spawn;
        LevelManager.OnLevelReady -= ResetLevel;
        if (_actionManager != null)
        {
            _actionManager.OnBusterUsed -= UsedBuster;
        }

        _thisMoveCount = 0;
        Clear();
    }

    /// <summary>At every end of turn: a gift every few turns, counting from the first.</summary>
    public void Spawn()
    {
        if (_thisMoveCount % gamePlay.busterPerMoveCount == 0)
        {
            InstantiateBuster();
        }

        _thisMoveCount++;
    }

    public void ResetLevel()
    {
        _thisMoveCount = 0;
        Clear();
    }

    /// <summary>The power-up of the side that used it (the one aiming) is spent.</summary>
    public void UsedBuster()
    {
        if (FriendMatch.AimingSide == GoalGateType.Bot)
        {
            _playerTwoAction = BusterAction.None;
            return;
        }

        _currentAction = BusterAction.None;
    }

    /// <summary>Hands the player a power-up without a gift (tests).</summary>
    internal void GiveBuster(BusterAction action) => _currentAction = action;

    /// <summary>Places gifts from <paramref name="seed"/> from now on (a match over the network: both games place them alike).</summary>
    internal void Reseed(int seed) => _fastRandom = new FastRandom(seed);

    /// <summary>Hands a side a power-up without a gift (tests).</summary>
    internal void GiveBuster(GoalGateType side, BusterAction action)
    {
        if (side == GoalGateType.Bot)
        {
            _playerTwoAction = action;
            return;
        }

        _currentAction = action;
    }

    public void TakeBuster(BusterGift busterGift, bool takedByPlayer)
    {
        ArgumentNullException.ThrowIfNull(busterGift);
        busterGift.onBusterGet -= _onTaken;
        _allBusterInScene.Remove(busterGift);
        if (takedByPlayer)
        {
            _currentAction = DrawAction();
            OnBusterAdded?.Invoke();
        }
        else if (busterGift.TakenBy == GoalGateType.Bot && FriendMatch.IsOn)
        {
            _playerTwoAction = DrawAction();
            OnBusterAdded?.Invoke();
        }

        PutAway(busterGift);
    }

    /// <summary>Every gift off the pitch and nothing held.</summary>
    public void Clear()
    {
        _currentAction = BusterAction.None;
        _playerTwoAction = BusterAction.None;
        for (var i = 0; i < _allBusterInScene.Count; i++)
        {
            var gift = _allBusterInScene[i];
            if (gift != null)
            {
                gift.onBusterGet -= _onTaken;
                PutAway(gift);
            }
        }

        _allBusterInScene.Clear();
    }

    /// <summary>Gifts kept off the pitch for the next placements (switched off, seen by nothing).</summary>
    public int SpareGifts => _spareGifts.Count;

    /// <summary>Whether <paramref name="gift"/> is off the pitch, kept for a later placement.</summary>
    internal bool KeepsSpare(BusterGift gift) => _spareGifts.Contains(gift);

    /// <summary>A gift leaves the pitch: switched off at once (nothing sees or touches it) and kept for a later placement.</summary>
    private void PutAway(BusterGift gift)
    {
        if (gift.IsDestroyed || gift.SceneObject.IsDestroyed)
        {
            return;
        }

        gift.SceneObject.SetActive(false);
        if (!_spareGifts.Contains(gift))
        {
            _spareGifts.Push(gift);
        }
    }

    /// <summary>
    /// A gift for a placement at <paramref name="spot"/>: a spare one moved there, or a new copy of the template. The
    /// first placement makes as many as the pitch can hold at once, so later ones find a spare.
    /// </summary>
    private BusterGift? TakeSpare(Vector3 spot)
    {
        var template = _busterGiftTemplate!;
        var parent = _bordersSpawn!.Transform;
        var room = gamePlay.maxBusterInScene + 1;
        while (_spareGifts.Count + _allBusterInScene.Count < room)
        {
            var made = MakeGift(template, parent);
            if (made is null)
            {
                return null;
            }

            made.SceneObject.SetActive(false);
            _spareGifts.Push(made);
        }

        while (_spareGifts.TryPop(out var spare))
        {
            if (spare.IsDestroyed || spare.SceneObject.IsDestroyed)
            {
                continue;
            }

            var t = spare.Transform;
            t.Position = spot;
            t.Rotation = Quaternion.Identity;
            spare.SceneObject.SetActive(true);
            return spare;
        }

        var gift = MakeGift(template, parent);
        if (gift is not null)
        {
            gift.Transform.Position = spot;
            gift.SceneObject.SetActive(true);
        }

        return gift;
    }

    private BusterGift? MakeGift(SceneObject template, Transform parent)
    {
        var giftObject = SceneObject.Instantiate(template, parent.Position, Quaternion.Identity, parent);
        giftObject.Name = template.Name;
        var gift = giftObject.GetComponent<BusterGift>();
        if (gift == null)
        {
            Log.Warning($"{SceneObject.Name}: the gift \"{template.Name}\" has no BusterGift; it is removed.");
            SceneObject.Destroy(giftObject);
            return null;
        }

        return gift;
    }

    /// <summary>
    /// The gift's footprint as it turns: the diagonal of its trigger box across the grass. Two gifts whose
    /// middles are at least this far apart never overlap, however each is turned.
    /// </summary>
    public float GiftSpan()
    {
        if (_busterGiftTemplate?.GetComponent<BoxCollider>() is not { } box)
        {
            return 1f;
        }

        var scale = _busterGiftTemplate.Transform.LossyScale;
        return new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Z * MathF.Abs(scale.Z)).Length();
    }

    private bool ClearOfGifts(Vector3 spot)
    {
        var span = GiftSpan();
        for (var i = 0; i < _allBusterInScene.Count; i++)
        {
            var other = _allBusterInScene[i];
            if (other != null && other.Transform.Position.DistanceWitoutY(spot) < span)
            {
                return false;
            }
        }

        return true;
    }

    private void InstantiateBuster()
    {
        // Placed while the count is at most the limit, so the pitch can hold one more than the limit.
        if (_allBusterInScene.Count > gamePlay.maxBusterInScene)
        {
            return;
        }

        if (_busterGiftTemplate == null || _bordersSpawn == null)
        {
            Log.Warning($"{SceneObject.Name}: no gift or no \"{SpawnAreaName}\" to place it in; no gift this turn.");
            return;
        }

        // The gift places of this level's spawner, seeded by the run and the spawner's place.
        _fastRandom ??= new FastRandom(GameRandom.SeedFor(GameRandom.KeyFor("gift places", SceneObject)));
        var bounds = _bordersSpawn.Bounds;
        var c = bounds.Center;
        var e = bounds.Extents;
        float x, y, z;

        // Never on top of a gift already there: a spot too close to one is drawn again, a few times at most;
        // with no clear spot found there is no gift this turn.
        var tries = Math.Max(gamePlay.giftPlacementTries, 1);
        var clear = false;
        do
        {
            x = _fastRandom.Range(c.X - e.X, c.X + e.X);
            y = _fastRandom.Range(c.Y - e.Y, c.Y + e.Y);
            z = _fastRandom.Range(c.Z - e.Z, c.Z + e.Z);
            clear = ClearOfGifts(new Vector3(x, y, z));
        }
        while (!clear && --tries > 0);

        if (!clear)
        {
            return;
        }

        if (TakeSpare(new Vector3(x, y, z)) is not { } gift)
        {
            return;
        }

        _allBusterInScene.Add(gift);
        _onTaken ??= TakeBuster;
        gift.onBusterGet += _onTaken;
    }

    private BusterAction DrawAction()
    {
        if (_busterActions is null)
        {
            var loaded = AssetDatabase.Loaded<BusterRandomAction>();
            if (loaded.Count == 0)
            {
                loaded = AssetDatabase.LoadAll<BusterRandomAction>();
            }

            _busterActions = loaded.Count > 0 ? loaded[0] : null;
        }

        if (_busterActions is not null)
        {
            // Seeing the bots' plans means nothing when a friend plays them: that one is not offered.
            return FriendMatch.IsOn
                ? _busterActions.GetRandomActionWithout(BusterAction.ShowBotMoveDirection)
                : _busterActions.GetRandomAction();
        }

        if (!_reportedNoWeights)
        {
            _reportedNoWeights = true;
            Log.Error($"{SceneObject.Name}: no power-up weights (BusterRandomAction); gifts hold nothing.");
        }

        return BusterAction.None;
    }
}
