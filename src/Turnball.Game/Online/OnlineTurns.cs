using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Online;

/// <summary>
/// Plays the turns of a match against a friend's game. DONE sends a commitment (the hash of this
/// side's shots, its power-up use and a random nonce); once both commitments are in, each side sends
/// its shots, checks the other's against its commitment, and both launch the same shots from the same
/// state. At each turn's end the host sends every piece's pose, the score and the held power-ups; a
/// guest whose own differ takes the host's (a resync, logged) and play goes on.
/// </summary>
public sealed class OnlineTurns : Component
{
    private readonly List<Component> _pieces = new();
    private Action? _onDone;
    private Action? _onTurnOver;
    private Action<GoalGateType>? _onOver;
    private Action? _onLaunched;
    private Action<GoalGateType>? _onOverHere;

    private int _turn;
    private Reveal? _mine;
    private byte[]? _mineHash;
    private bool _revealSent;
    private double _doneAt;
    private double _bothDoneAt = -1;
    private bool _launching;
    private bool _syncing;
    private Digest? _ownAtTurnEnd;
    private bool _takingHostsResult;

    private bool _seeded;
    private WirePose[]? _restPoses;

    /// <summary>The match's seed from the host: gifts and power-ups are drawn from it on both machines.</summary>
    public int? Seed { get; set; }

    /// <summary>The connection this match is played on; set before the level starts.</summary>
    public OnlineSession? Session { get; set; }

    /// <summary>The match's result once both games agree on it.</summary>
    public OnlineResult? Result { get; private set; }

    /// <summary>Seconds from the moment both DONEs were known here to the launch, for each turn so far.</summary>
    public List<double> LaunchDelays { get; } = new();

    /// <summary>Waiting on the other game: for its DONE and shots, or (the guest) for the host's state.</summary>
    public bool IsWaitingForFriend => Session is not null
        && (FriendMatch.CurrentStep == FriendStep.OnlineWaits || (_syncing && !Session.Hosting));

    /// <summary>Turns launched in this match.</summary>
    public int Turn => _turn;

    public static OnlineTurns AddTo(World world, OnlineSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        var turns = new SceneObject(world, "OnlineTurns").AddComponent<OnlineTurns>();
        turns.Session = session;
        return turns;
    }

    protected override void OnEnabled()
    {
        _onDone ??= OnDone;
        _onTurnOver ??= OnTurnOver;
        _onOver ??= OnMatchOver;
        _onLaunched ??= OnLaunched;
        _onOverHere ??= OnMatchOverHere;
        FriendMatch.onOnlineMatchOverHere += _onOverHere;
        FriendMatch.onOnlineDone += _onDone;
        FriendMatch.onOnlineTurnOver += _onTurnOver;
        FriendMatch.onMatchOver += _onOver;
        GameManager.onLevelPlay += _onLaunched;
    }

    protected override void OnDisabled()
    {
        FriendMatch.onOnlineDone -= _onDone;
        FriendMatch.onOnlineMatchOverHere -= _onOverHere;
        FriendMatch.onOnlineTurnOver -= _onTurnOver;
        FriendMatch.onMatchOver -= _onOver;
        GameManager.onLevelPlay -= _onLaunched;
    }

    protected override void OnUpdate()
    {
        var session = Session;
        if (session is null)
        {
            return;
        }

        session.Poll();

        // A host that has played its last match says so after its last word: that word still counts.
        if (session.EndedWith is not null && !session.PeerFinished)
        {
            return;
        }

        if (FriendMatch.CurrentStep == FriendStep.OnlineWaits)
        {
            Exchange(session);
        }

        if (_syncing && !session.Hosting && session.DigestFor(_turn, out var digest))
        {
            _syncing = false;
            Agree(session, digest);
        }

    }

    // ---- DONE, the commitments and the reveals ----

    private void OnDone()
    {
        if (Session is not { } session || CurrentLevel is not { } level)
        {
            return;
        }

        var shots = new List<WireShot>();
        var mine = Side(level, session.LocalSide);
        for (var i = 0; i < mine.Count && shots.Count < WireLimits.MaxShots; i++)
        {
            var shot = mine[i].AimedShot;
            if (shot.X != 0f || shot.Z != 0f)
            {
                shots.Add(new WireShot((byte)i, shot.X, shot.Z));
            }
        }

        var use = WirePowerUp.None;
        if (level.GetComponent<BusterActionManager>() is { NotedUse: { } noted } powerUps)
        {
            use = ToWire(level, noted);
            powerUps.ForgetNotedUse();
        }

        _mine = new Reveal(_turn, shots.ToArray(), use, AimCommitment.NewNonce());
        _mineHash = AimCommitment.Of(_mine);
        _revealSent = false;
        _doneAt = session.Now;
        session.Send(new Commit(_turn, _mineHash));
    }

    private void Exchange(OnlineSession session)
    {
        if (_mine is null || !session.CommitFor(_turn, out var theirCommit, out var arrivedAt))
        {
            return;
        }

        // Only once the other side is bound to its shots does this side show its own.
        if (!_revealSent)
        {
            _revealSent = true;
            _bothDoneAt = Math.Max(_doneAt, arrivedAt);
            session.Send(_mine);
        }

        if (!session.RevealFor(_turn, out var theirs))
        {
            return;
        }

        if (!AimCommitment.Matches(theirs, theirCommit.Hash))
        {
            Log.Warning($"Online: the other game's shots for turn {_turn} do not match its commitment.");
            session.Fail(OnlineTexts.RevealMismatch);
            return;
        }

        var why = "no level";
        if (CurrentLevel is not { } level || !Usable(level, theirs, Other(session.LocalSide), out why))
        {
            Log.Warning($"Online: the other game's shots for turn {_turn} cannot be played ({why}).");
            session.Fail(OnlineTexts.RevealMismatch);
            return;
        }

        // Both sides set every shot from the same numbers, the host's first, so both launch the same turn.
        var hostShots = session.Hosting ? _mine : theirs;
        var guestShots = session.Hosting ? theirs : _mine;
        Apply(level, GoalGateType.Player, hostShots);
        Apply(level, GoalGateType.Bot, guestShots);
        _mine = null;
        _turn++;
        session.ForgetBefore(_turn);
        _launching = true;
        RestorePoses();

        // Then the power-ups, the host's first: each side only noted its own while aiming.
        session.HostPowerUps += Spend(level, GoalGateType.Player, hostShots.PowerUp) ? 1 : 0;
        session.GuestPowerUps += Spend(level, GoalGateType.Bot, guestShots.PowerUp) ? 1 : 0;
        FriendMatch.Instance.OnlineLaunch();
    }

    private void OnLaunched()
    {
        if (!_launching || Session is not { } session)
        {
            return;
        }

        _launching = false;
        if (_bothDoneAt >= 0)
        {
            var delay = session.Now - _bothDoneAt;
            LaunchDelays.Add(delay);
            Log.Info($"Online: turn {_turn} launched {delay * 1000:0} ms after both DONEs.");
        }
    }

    /// <summary>Shots for pieces that exist, each no stronger than the longest pull or the strongest bot plan.</summary>
    private static bool Usable(Level level, Reveal reveal, GoalGateType side, out string why)
    {
        var pieces = Side(level, side);
        var gp = MatchConfig.GamePlay;
        var strongest = MathF.Max(gp.maxDistanceForce * gp.forcePower, gp.maxForcePower) * 1.01f;
        var seen = 0u;
        foreach (var shot in reveal.Shots)
        {
            if (shot.Piece >= pieces.Count)
            {
                why = $"no piece {shot.Piece}";
                return false;
            }

            if ((seen & (1u << shot.Piece)) != 0)
            {
                why = $"piece {shot.Piece} twice";
                return false;
            }

            seen |= 1u << shot.Piece;
            if (new Vector2(shot.X, shot.Z).Length() > strongest)
            {
                why = $"a shot of strength {new Vector2(shot.X, shot.Z).Length():0.0}";
                return false;
            }
        }

        return UsablePowerUp(level, reveal.PowerUp, side, out why);
    }

    /// <summary>
    /// The power-up that side holds in this game's state (as in a friend match, never the bots' plans),
    /// on a piece it may act on or a spot of the pitch; none at all is fine too.
    /// </summary>
    internal static bool UsablePowerUp(Level level, WirePowerUp use, GoalGateType side, out string why)
    {
        why = "";
        if (use.IsNone)
        {
            return true;
        }

        var held = level.busterGiftSpawner?.HeldBy(side) ?? BusterAction.None;
        var action = ToAction(use.Action);
        if (action == BusterAction.None || action != held)
        {
            why = $"power-up {use.Action} used, {held} held";
            return false;
        }

        switch (action)
        {
            case BusterAction.ShowBotMoveDirection:
                why = "the bots' plans";
                return false;
            case BusterAction.BubbleGum:
                if (use.TargetPiece != WirePowerUp.NoPiece || !OnPitch(use.X, use.Z))
                {
                    why = $"bubble gum at ({use.X:0.0}, {use.Z:0.0}), off the pitch";
                    return false;
                }

                return true;
            case BusterAction.StunPlayer:
            case BusterAction.GhostPlayer:
            case BusterAction.MovePlayerCenter:
            case BusterAction.PowerPlayer:
                var targetSide = use.TargetSide == 1 ? GoalGateType.Bot : GoalGateType.Player;
                if (use.TargetPiece == WirePowerUp.NoPiece || use.TargetPiece >= Side(level, targetSide).Count
                    || (action == BusterAction.StunPlayer && targetSide == side)
                    || (action == BusterAction.PowerPlayer && targetSide != side))
                {
                    why = $"{action} on piece {use.TargetPiece} of side {use.TargetSide}";
                    return false;
                }

                return true;
            default:
                if (use.TargetPiece != WirePowerUp.NoPiece)
                {
                    why = $"{action} on piece {use.TargetPiece}";
                    return false;
                }

                return true;
        }
    }

    private static bool OnPitch(float x, float z) =>
        float.IsFinite(x) && float.IsFinite(z)
        && Casts.Raycast(new Vector3(x, PitchProbeHeight, z), -Vector3.UnitY, out _, PitchProbeHeight * 2f, MatchConfig.GamePlay.groundLayer);

    // How high above a spot the look for the pitch below it starts (well above any piece).
    private const float PitchProbeHeight = 50f;

    /// <summary>This side's noted power-up as it travels: a piece by its side and place, or a spot of the pitch.</summary>
    private static WirePowerUp ToWire(Level level, PowerUpUse use)
    {
        if (use.Target is null)
        {
            return new WirePowerUp((byte)use.Action, 0, WirePowerUp.NoPiece, use.Point.X, use.Point.Z);
        }

        for (var s = 0; s < 2; s++)
        {
            var pieces = Side(level, s == 0 ? GoalGateType.Player : GoalGateType.Bot);
            for (var i = 0; i < pieces.Count && i < WireLimits.MaxPieces; i++)
            {
                if (pieces[i].SceneObject == use.Target)
                {
                    return new WirePowerUp((byte)use.Action, (byte)s, (byte)i, 0f, 0f);
                }
            }
        }

        Log.Warning($"Online: the {use.Action} power-up was spent on something that is not a piece; it travels without a target.");
        return new WirePowerUp((byte)use.Action, 0, WirePowerUp.NoPiece, use.Point.X, use.Point.Z);
    }

    /// <summary>Plays one side's checked power-up use in this game and empties that side's slot.</summary>
    private static bool Spend(Level level, GoalGateType side, WirePowerUp use)
    {
        if (use.IsNone || level.GetComponent<BusterActionManager>() is not { } powerUps)
        {
            return false;
        }

        SceneObject? target = null;
        if (use.TargetPiece != WirePowerUp.NoPiece)
        {
            var pieces = Side(level, use.TargetSide == 1 ? GoalGateType.Bot : GoalGateType.Player);
            target = use.TargetPiece < pieces.Count ? pieces[use.TargetPiece].SceneObject : null;
        }

        var action = ToAction(use.Action);
        if (!powerUps.ActNow(side, action, target, new Vector3(use.X, 0f, use.Z)))
        {
            Log.Warning($"Online: the {action} power-up of {side} did nothing here.");
        }

        level.busterGiftSpawner?.GiveBuster(side, BusterAction.None);
        Log.Info($"Online: {side} spent {action}{(target is null ? "" : $" on {target.Name}")}.");
        return true;
    }

    private static void Apply(Level level, GoalGateType side, Reveal reveal)
    {
        var pieces = Side(level, side);
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetForceVector(Vector3.Zero);
        }

        foreach (var shot in reveal.Shots)
        {
            pieces[shot.Piece].SetForceVector(new Vector3(shot.X, 0f, shot.Z));
        }
    }

    // ---- the end of a turn: one state on both screens ----

    private void OnTurnOver()
    {
        if (Session is not { } session)
        {
            return;
        }

        // Nothing moves between turns: however long each side takes to aim, both launch from one state;
        // casts during the hold see the pieces where they now stand.
        _restPoses = null;
        if (CurrentLevel?.GetComponent<BusterActionManager>() is { } noted)
        {
            noted.ForgetNotedUse();
        }

        if (!_seeded && Seed is { } seed && CurrentLevel is { } level)
        {
            _seeded = true;
            level.busterGiftSpawner?.Reseed(seed);
            Util.RandomWithPercent<BusterAction>.Reseed(unchecked(seed * 31) + 7);
        }
        if (session.Hosting)
        {
            var digest = DigestNow(false, 0);
            _restPoses = digest.Poses;
            session.Send(digest);
            FriendMatch.Instance.OnlineAim();
            return;
        }

        _ownAtTurnEnd = DigestNow(false, 0);
        _syncing = true;
    }

    private void Agree(OnlineSession session, Digest hosts)
    {
        var own = _ownAtTurnEnd ?? DigestNow(false, 0);
        _ownAtTurnEnd = null;
        // The match's last word: nothing more is played, so only the score counts (which of the turn's end and
        // the goal target each game saw first depends on its clock, not on the match).
        var differs = hosts.Over
            ? own.ScoreHost != hosts.ScoreHost || own.ScoreGuest != hosts.ScoreGuest
            : !own.SameAs(hosts);
        if (differs)
        {
            Resync(session, hosts, own);
        }

        _restPoses = hosts.Poses;

        if (hosts.Over)
        {
            _takingHostsResult = true;
            FriendMatch.Instance.HostSaysOver(hosts.Winner == 1 ? GoalGateType.Bot : GoalGateType.Player);
            _takingHostsResult = false;
            return;
        }

        FriendMatch.Instance.OnlineAim();
    }

    /// <summary>The guest's game saw the match end: held until the host's state for this turn says whether it did.</summary>
    private void OnMatchOverHere(GoalGateType winner)
    {
        if (Session is not { } session || session.Hosting || _syncing)
        {
            return;
        }

        _restPoses = null;
        _ownAtTurnEnd = DigestNow(true, winner == GoalGateType.Bot ? (byte)1 : (byte)0);
        _syncing = true;
    }

    private void OnMatchOver(GoalGateType winner)
    {
        if (Session is not { } session || Result is not null)
        {
            return;
        }

        var digest = DigestNow(true, winner == GoalGateType.Bot ? (byte)1 : (byte)0);
        if (session.Hosting)
        {
            session.Send(digest);
            Result = new OnlineResult(LevelName, winner, digest.ScoreHost, digest.ScoreGuest);
            return;
        }

        if (_takingHostsResult)
        {
            // The host's word ended this match here: its state was taken already.
            Result = new OnlineResult(LevelName, winner, digest.ScoreHost, digest.ScoreGuest);
            return;
        }

        Result = new OnlineResult(LevelName, winner, digest.ScoreHost, digest.ScoreGuest);
    }

    private void Resync(OnlineSession session, Digest hosts, Digest own)
    {
        session.Resyncs++;
        Log.Warning($"Online: resync at turn {hosts.Turn}: this game had {own.ScoreHost}-{own.ScoreGuest}, the host {hosts.ScoreHost}-{hosts.ScoreGuest} ({own.FirstDifference(hosts)}); the host's state is taken ({session.Resyncs} so far).");
        if (CurrentLevel is not { } level)
        {
            return;
        }

        Collect(level);
        var count = Math.Min(_pieces.Count, hosts.Poses.Length);
        for (var i = 0; i < count; i++)
        {
            var piece = _pieces[i];
            var pose = hosts.Poses[i];
            piece.Transform.SetPositionAndRotation(pose.Position, Quaternion.Normalize(pose.Rotation));
            if (piece.GetComponent<Body>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        if (level.GetComponent<CheckWinLoseGame>() is { } score)
        {
            score.TakeScore(hosts.ScoreHost, hosts.ScoreGuest);
        }

        if (level.busterGiftSpawner is { } gifts)
        {
            gifts.GiveBuster(GoalGateType.Player, ToAction(hosts.HostPowerUp));
            gifts.GiveBuster(GoalGateType.Bot, ToAction(hosts.GuestPowerUp));
        }

        // The hold keeps the simulation where it was: it takes the host's poses before aiming goes on.

    }

    /// <summary>
    /// Puts every piece back where it stood when the turn ended, at rest, on both machines: aiming took
    /// each side its own time, and the pieces settling meanwhile must not make the two turns differ.
    /// </summary>
    private void RestorePoses()
    {
        if (_restPoses is not { } poses || CurrentLevel is not { } level)
        {
            return;
        }

        Collect(level);
        var count = Math.Min(_pieces.Count, poses.Length);
        for (var i = 0; i < count; i++)
        {
            var piece = _pieces[i];
            piece.Transform.SetPositionAndRotation(poses[i].Position, Quaternion.Normalize(poses[i].Rotation));
            if (piece.GetComponent<Body>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    private static BusterAction ToAction(byte value) => Enum.IsDefined(typeof(BusterAction), (int)value) ? (BusterAction)value : BusterAction.None;

    /// <summary>Where everything stands now: the balls, blue's pieces, orange's, in the level's order.</summary>
    public Digest DigestNow(bool over, byte winner)
    {
        var poses = Array.Empty<WirePose>();
        var scoreHost = 0;
        var scoreGuest = 0;
        byte hostPowerUp = 0;
        byte guestPowerUp = 0;
        if (CurrentLevel is { } level)
        {
            Collect(level);
            poses = new WirePose[Math.Min(_pieces.Count, WireLimits.MaxPieces)];
            for (var i = 0; i < poses.Length; i++)
            {
                poses[i] = new WirePose(_pieces[i].Transform.Position, _pieces[i].Transform.Rotation);
            }

            if (level.GetComponent<CheckWinLoseGame>() is { } score)
            {
                scoreHost = score.ScorePlayer;
                scoreGuest = score.ScoreBot;
            }

            if (level.busterGiftSpawner is { } gifts)
            {
                hostPowerUp = (byte)gifts.HeldBy(GoalGateType.Player);
                guestPowerUp = (byte)gifts.HeldBy(GoalGateType.Bot);
            }
        }

        return new Digest(_turn, over, winner, scoreHost, scoreGuest, hostPowerUp, guestPowerUp, poses);
    }

    private void Collect(Level level)
    {
        _pieces.Clear();
        foreach (var ball in level.GetComponentsInChildren<SoftBall>(includeInactive: false))
        {
            _pieces.Add(ball);
        }

        foreach (var f in level.footBallerPlayer)
        {
            _pieces.Add(f);
        }

        foreach (var b in level.GetComponentsInChildren<Bot>(includeInactive: false))
        {
            _pieces.Add(b);
        }
    }

    /// <summary>One side's aimable pieces in the level's own order (the same on both machines).</summary>
    internal static List<IAimable> Side(Level level, GoalGateType side)
    {
        var list = new List<IAimable>();
        if (side == GoalGateType.Player)
        {
            foreach (var f in level.footBallerPlayer)
            {
                if (f != null && f.SceneObject.ActiveInHierarchy)
                {
                    list.Add(f);
                }
            }
        }
        else
        {
            foreach (var b in level.GetComponentsInChildren<Bot>(includeInactive: false))
            {
                list.Add(b);
            }
        }

        return list;
    }

    private static GoalGateType Other(GoalGateType side) => side == GoalGateType.Player ? GoalGateType.Bot : GoalGateType.Player;

    private static Level? CurrentLevel => LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;

    private static string LevelName => CurrentLevel is { } level ? level.SceneObject.Name : "(no level)";
}

/// <summary>One finished match over the network: the level, the winner, and the score from the host's side.</summary>
public sealed record OnlineResult(string Level, GoalGateType Winner, int ScoreHost, int ScoreGuest)
{
    public string WinnerName => Winner == GoalGateType.Player ? "host" : "guest";

    public string Score => $"{ScoreHost}-{ScoreGuest}";
}
