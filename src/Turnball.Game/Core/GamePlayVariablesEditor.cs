using System.Numerics;
using System.Text.Json.Serialization;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Game.Util;

namespace Turnball.Game.Core;

/// <summary>Gameplay tuning: shots, turn end, bots, goals, corners and busters.</summary>
public sealed class GamePlayVariablesEditor
{
    [Header("TimeScale")]
    public float DefaultTimeScale;
    public float TimeSpeedToSlow;
    public float TimeSpeedToDefault;

    [Header("start time after go button")]
    public float timeToGo = 1;

    [Header("minMagnitudeLevelStop")]
    public float minMagnitudeLevelStop = 0.3f;

    [Header("FootBaller Force")]
    public int targetLayer;
    public int groundLayer;
    public int ballLayer;
    public ForceMode forceMode = ForceMode.Impulse;
    public float maxDistanceForce = 5;
    public float forcePower = 500;
    public float sphereRadius = 0.1f;
    public float coefSoftBallForce = 100;
    public ForceMode forceModeBall = ForceMode.Impulse;
    public float coefSoftBallRicochet = 1000;
    public float minMagnitudeForStopBall = 0.3f;

    /// <summary>
    /// A ball resting against the walls whose last rebound would not take it clearly off them is pushed
    /// straight out at least this fast (m/s); "clearly" is this share of the push pointing off each wall.
    /// </summary>
    public float wallNudgeSpeed = 1.5f;
    public float wallNudgeLeavingShare = 0.5f;

    public float clampLineForwardDist = 2;

    /// <summary>The shortest shot line of a real pull (0: half the pull, however short).</summary>
    public float minShotLineLength;

    /// <summary>The player's shot line and arrow run from yellow (soft) to red (full length), like the power slider; off, they keep their own colour.</summary>
    public bool shotLineColourByPower;

    /// <summary>
    /// The height over a dragged piece's feet where the player sees it (the middle of its body): its pull
    /// line, shot line and arrow are drawn on the line from the point under the pointer through there, so
    /// on the screen they lie along the drag at any view. 0 draws them flat on the grass.
    /// </summary>
    public float aimSightHeight = 0.65f;

    /// <summary>
    /// While aiming, the aimed footballer's own way is drawn too (to where its run stops, off the walls)
    /// and, where it meets the ball, the touch and the ball's way from there; off, only the ball's way of
    /// a run that goes straight into it.
    /// </summary>
    public bool aimFootballerPathGuide;

    // Not stored: made at the first draw of each run seed, so a copy that is only read from draws nothing.
    [JsonIgnore]
    private FastRandom? _fastRandom;

    [JsonIgnore]
    private int _fastRandomVersion;

    /// <summary>The bots' shot strengths and distance factors, seeded by the run and their purpose.</summary>
    private FastRandom Numbers
    {
        get
        {
            if (_fastRandom is null || _fastRandomVersion != GameRandom.Version)
            {
                _fastRandomVersion = GameRandom.Version;
                _fastRandom = new FastRandom(GameRandom.SeedFor("bot shot strength"));
            }

            return _fastRandom;
        }
    }

    [Header("Bot")]
    public float normalDistancePointInBall = 0.1f;
    public float minForcePower = 1;
    public float maxForcePower = 100;

    /// <summary>The widest aim error, in degrees either way, of bots with no skill at all (a level's botSkill of 0).</summary>
    public float botAimErrorAtNoSkill = 25;

    [JsonInclude]
    internal float _minDistanceCoefForce = 4;

    [JsonInclude]
    internal float _maxDistanceCoefForce = 10;

    [Header("CastForRicochet")]
    public float radius = 1;
    public int numberOfRays = 360;

    [Header("GoalScore")]
    public int needScoreToWin = 3;
    public int needMinScoreToWin = 1;
    public int needMaxScoreToWin = 5;
    public float timeResetAfterGoal = 1;

    /// <summary>Only the player's goals (either player's against a friend) throw confetti; off, every goal does.</summary>
    public bool confettiForPlayerGoalsOnly;

    [Header("Cormer")]
    public float cornerSpeedBlade = 500;
    public float cornerForce = 40;

    /// <summary>Every repeated kick of one piece in one turn is this share of the one before; past the count the blade only bumps it.</summary>
    public float cornerRepeatKickShare = 0.5f;
    public int cornerKicksPerTurn = 8;

    [Header("FastForward")]
    public int fastForwardSpeed = 3;

    [Header("Replay")]
    public float replayBufferSeconds = 20;
    public float goalReplayBeatSeconds = 1;
    public float goalReplayBeforeSeconds = 2;
    public float goalReplayAfterSeconds = 0.3f;
    public float goalReplaySpeed = 0.5f;
    public float replaySlowMotionSpeed = 0.25f;

    [Header("SelfPlay")]
    public float selfPlayTurnLimitSeconds = 60;

    /// <summary>
    /// The match watch: slack beyond the walls before a piece counts as outside; a ball that moved less than
    /// the distance over each of so many turns in a row is stuck. The self-player reports being stuck after
    /// so many seconds with nothing to tap.
    /// </summary>
    public float selfPlayWallSlack = 0.3f;
    public int selfPlayBallUnmovedTurns = 20;
    public float selfPlayBallMovedDistance = 0.05f;
    public float selfPlayStuckSeconds = 120;

    /// <summary>The newcomer self-player (--player newcomer): its share of turns with a plain shot at the ball instead of a planned one.</summary>
    public float newcomerPlainShotChance = 0.1f;

    /// <summary>Its aim is off by up to this many degrees either way.</summary>
    public float newcomerAimErrorDegrees = 4f;

    /// <summary>It pulls back between this share of the longest pull and all of it.</summary>
    public float newcomerLeastPull = 0.6f;

    /// <summary>Game seconds it thinks before each turn's aim, drawn between these two.</summary>
    public float newcomerLeastHesitation = 10;
    public float newcomerMostHesitation = 50;

    [Header("Buster")]
    public int maxBusterInScene;

    /// <summary>How many spots a new gift is drawn at, at most, to find one clear of the gifts already on the pitch (none placed when all are taken).</summary>
    public int giftPlacementTries = 10;

    [Header("BusterGhost")]
    public int ghostLayer;

    /// <summary>The see-through look of a ghost footballer; made in code and attached by the content.</summary>
    [JsonIgnore]
    public Material? ghostMaterial;

    [Header("BigBallBuster")]
    public Vector3 sizeBall = new(1.5f, 1.5f, 1.5f);

    [Header("PowePlayerBuste")]
    public float standartCoef = 1;
    public float coefPower = 2;

    [Header("SpawnBuster")]
    public int busterPerMoveCount = 2;

    [Header("PitchGuard")]
    public int ballStrandedTurns = 8;
    public float maxPieceSpeed = 20;

    /// <summary>A piece put down goes to the nearest free spot within this many metres, keeping this gap to anything else.</summary>
    public float pitchGuardSearchRadius = 4;
    public float pitchGuardClearance = 0.05f;
    [Header("BlockedShot")]
    public float stuckBallDistance = 0.05f;
    public float stuckShooterCloser = 0.5f;
    public float sameShotDegrees = 3;
    public float freeShotMinDegrees = 20;
    public float freeShotMaxDegrees = 60;

    [Header("SelfPlayRoute")]
    public float selfPlayRouteCell = 0.2f;
    public float selfPlayRouteClearance = 0.05f;
    public float selfPlayRouteGoalReach = 1f;
    public float selfPlayRouteDetour = 1f;

    // BusterInfo: the descriptions are assets of their own, so the list is filled from those under the resource root.
    [JsonIgnore]
    private List<Busters.BusterInfo> _busterInfos = new();

    /// <summary>The power-up descriptions, in asset path order.</summary>
    [JsonIgnore]
    public IReadOnlyList<Busters.BusterInfo> BusterInfos
    {
        get
        {
            if (_busterInfos.Count == 0)
            {
                var loaded = Engine.Assets.AssetDatabase.Loaded<Busters.BusterInfo>();
                if (loaded.Count == 0)
                {
                    loaded = Engine.Assets.AssetDatabase.LoadAll<Busters.BusterInfo>();
                }

                _busterInfos.AddRange(loaded);
            }

            return _busterInfos;
        }
    }

    /// <summary>A bot's shot strength, drawn anew at every read.</summary>
    [JsonIgnore]
    public float randForcePower => Numbers.Range(minForcePower, maxForcePower);

    /// <summary>A bot's distance factor, drawn anew at every read.</summary>
    [JsonIgnore]
    public float distanceCoefForce => Numbers.Range(_minDistanceCoefForce, _maxDistanceCoefForce);

    /// <summary>
    /// Every value between bounds a designer never needs to pass (the shipped file's comments list
    /// them); one outside is reported and the shipped value used. The bounds keep the game playable:
    /// a wait of 1e30 s never ends, 2e9 rays or goals never finish a loop, a resting speed of 0 never ends a turn,
    /// and shots, kicks and rebounds stay slow enough for the walls to hold (a full shot at most 60 m/s,
    /// no rebound faster than the ball came in).
    /// </summary>
    internal void Validate(ConfigCheck check, GamePlayVariablesEditor shipped)
    {
        const string s = "GamePlay.";
        DefaultTimeScale = check.Range(s + nameof(DefaultTimeScale), DefaultTimeScale, 0f, 10f, shipped.DefaultTimeScale);
        TimeSpeedToSlow = check.Range(s + nameof(TimeSpeedToSlow), TimeSpeedToSlow, 0f, 100f, shipped.TimeSpeedToSlow);
        TimeSpeedToDefault = check.Range(s + nameof(TimeSpeedToDefault), TimeSpeedToDefault, 0f, 100f, shipped.TimeSpeedToDefault);
        timeToGo = check.Range(s + nameof(timeToGo), timeToGo, 0f, 10f, shipped.timeToGo);
        minMagnitudeLevelStop = check.Range(s + nameof(minMagnitudeLevelStop), minMagnitudeLevelStop, 0.01f, 5f, shipped.minMagnitudeLevelStop);
        targetLayer = check.Mask(s + nameof(targetLayer), targetLayer, shipped.targetLayer);
        groundLayer = check.Mask(s + nameof(groundLayer), groundLayer, shipped.groundLayer);
        ballLayer = check.Mask(s + nameof(ballLayer), ballLayer, shipped.ballLayer);
        forceMode = check.Defined(s + nameof(forceMode), forceMode, shipped.forceMode);
        maxDistanceForce = check.Range(s + nameof(maxDistanceForce), maxDistanceForce, 0.1f, 10f, shipped.maxDistanceForce);
        forcePower = check.Range(s + nameof(forcePower), forcePower, 0f, 6f, shipped.forcePower);
        sphereRadius = check.Range(s + nameof(sphereRadius), sphereRadius, 0f, 2f, shipped.sphereRadius);
        coefSoftBallForce = check.Range(s + nameof(coefSoftBallForce), coefSoftBallForce, 0f, 1f, shipped.coefSoftBallForce);
        forceModeBall = check.Defined(s + nameof(forceModeBall), forceModeBall, shipped.forceModeBall);
        coefSoftBallRicochet = check.Range(s + nameof(coefSoftBallRicochet), coefSoftBallRicochet, 0f, 1f, shipped.coefSoftBallRicochet);
        minMagnitudeForStopBall = check.Range(s + nameof(minMagnitudeForStopBall), minMagnitudeForStopBall, 0f, 5f, shipped.minMagnitudeForStopBall);
        wallNudgeSpeed = check.Range(s + nameof(wallNudgeSpeed), wallNudgeSpeed, 0f, 10f, shipped.wallNudgeSpeed);
        wallNudgeLeavingShare = check.Range(s + nameof(wallNudgeLeavingShare), wallNudgeLeavingShare, 0f, 1f, shipped.wallNudgeLeavingShare);
        clampLineForwardDist = check.Range(s + nameof(clampLineForwardDist), clampLineForwardDist, 0f, 20f, shipped.clampLineForwardDist);
        minShotLineLength = check.Range(s + nameof(minShotLineLength), minShotLineLength, 0f, 5f, shipped.minShotLineLength);
        aimSightHeight = check.Range(s + nameof(aimSightHeight), aimSightHeight, 0f, 3f, shipped.aimSightHeight);
        normalDistancePointInBall = check.Range(s + nameof(normalDistancePointInBall), normalDistancePointInBall, 0f, 5f, shipped.normalDistancePointInBall);
        minForcePower = check.Range(s + nameof(minForcePower), minForcePower, 0f, 30f, shipped.minForcePower);
        maxForcePower = check.Range(s + nameof(maxForcePower), maxForcePower, 0f, 30f, shipped.maxForcePower);
        check.MinMax(s + nameof(minForcePower), ref minForcePower, s + nameof(maxForcePower), ref maxForcePower, shipped.minForcePower, shipped.maxForcePower);
        botAimErrorAtNoSkill = check.Range(s + nameof(botAimErrorAtNoSkill), botAimErrorAtNoSkill, 0f, 180f, shipped.botAimErrorAtNoSkill);
        _minDistanceCoefForce = check.Range(s + nameof(_minDistanceCoefForce), _minDistanceCoefForce, 0f, 20f, shipped._minDistanceCoefForce);
        _maxDistanceCoefForce = check.Range(s + nameof(_maxDistanceCoefForce), _maxDistanceCoefForce, 0f, 20f, shipped._maxDistanceCoefForce);
        check.MinMax(s + nameof(_minDistanceCoefForce), ref _minDistanceCoefForce, s + nameof(_maxDistanceCoefForce), ref _maxDistanceCoefForce, shipped._minDistanceCoefForce, shipped._maxDistanceCoefForce);
        radius = check.Range(s + nameof(radius), radius, 0.01f, 10f, shipped.radius);
        numberOfRays = check.Range(s + nameof(numberOfRays), numberOfRays, 1, 3600, shipped.numberOfRays);
        needScoreToWin = check.Range(s + nameof(needScoreToWin), needScoreToWin, 1, 99, shipped.needScoreToWin);
        needMinScoreToWin = check.Range(s + nameof(needMinScoreToWin), needMinScoreToWin, 1, 99, shipped.needMinScoreToWin);
        needMaxScoreToWin = check.Range(s + nameof(needMaxScoreToWin), needMaxScoreToWin, 1, 99, shipped.needMaxScoreToWin);
        check.MinMax(s + nameof(needMinScoreToWin), ref needMinScoreToWin, s + nameof(needMaxScoreToWin), ref needMaxScoreToWin, shipped.needMinScoreToWin, shipped.needMaxScoreToWin);
        timeResetAfterGoal = check.Range(s + nameof(timeResetAfterGoal), timeResetAfterGoal, 0f, 10f, shipped.timeResetAfterGoal);
        cornerSpeedBlade = check.Range(s + nameof(cornerSpeedBlade), cornerSpeedBlade, -3600f, 3600f, shipped.cornerSpeedBlade);
        cornerForce = check.Range(s + nameof(cornerForce), cornerForce, 0f, 10f, shipped.cornerForce);
        cornerRepeatKickShare = check.Range(s + nameof(cornerRepeatKickShare), cornerRepeatKickShare, 0f, 1f, shipped.cornerRepeatKickShare);
        cornerKicksPerTurn = check.Range(s + nameof(cornerKicksPerTurn), cornerKicksPerTurn, 0, 100, shipped.cornerKicksPerTurn);
        fastForwardSpeed = check.Range(s + nameof(fastForwardSpeed), fastForwardSpeed, 1, 10, shipped.fastForwardSpeed);
        replayBufferSeconds = check.Range(s + nameof(replayBufferSeconds), replayBufferSeconds, 1f, 120f, shipped.replayBufferSeconds);
        goalReplayBeatSeconds = check.Range(s + nameof(goalReplayBeatSeconds), goalReplayBeatSeconds, 0f, 10f, shipped.goalReplayBeatSeconds);
        goalReplayBeforeSeconds = check.Range(s + nameof(goalReplayBeforeSeconds), goalReplayBeforeSeconds, 0.1f, 10f, shipped.goalReplayBeforeSeconds);
        goalReplayAfterSeconds = check.Range(s + nameof(goalReplayAfterSeconds), goalReplayAfterSeconds, 0f, 5f, shipped.goalReplayAfterSeconds);
        goalReplaySpeed = check.Range(s + nameof(goalReplaySpeed), goalReplaySpeed, 0.05f, 4f, shipped.goalReplaySpeed);
        replaySlowMotionSpeed = check.Range(s + nameof(replaySlowMotionSpeed), replaySlowMotionSpeed, 0.05f, 4f, shipped.replaySlowMotionSpeed);
        selfPlayTurnLimitSeconds = check.Range(s + nameof(selfPlayTurnLimitSeconds), selfPlayTurnLimitSeconds, 1f, 3600f, shipped.selfPlayTurnLimitSeconds);
        newcomerPlainShotChance = check.Range(s + nameof(newcomerPlainShotChance), newcomerPlainShotChance, 0f, 1f, shipped.newcomerPlainShotChance);
        newcomerAimErrorDegrees = check.Range(s + nameof(newcomerAimErrorDegrees), newcomerAimErrorDegrees, 0f, 45f, shipped.newcomerAimErrorDegrees);
        newcomerLeastPull = check.Range(s + nameof(newcomerLeastPull), newcomerLeastPull, 0.1f, 1f, shipped.newcomerLeastPull);
        newcomerLeastHesitation = check.Range(s + nameof(newcomerLeastHesitation), newcomerLeastHesitation, 0f, 120f, shipped.newcomerLeastHesitation);
        newcomerMostHesitation = check.Range(s + nameof(newcomerMostHesitation), newcomerMostHesitation, 0f, 120f, shipped.newcomerMostHesitation);
        check.MinMax(s + nameof(newcomerLeastHesitation), ref newcomerLeastHesitation, s + nameof(newcomerMostHesitation), ref newcomerMostHesitation, shipped.newcomerLeastHesitation, shipped.newcomerMostHesitation);
        maxBusterInScene = check.Range(s + nameof(maxBusterInScene), maxBusterInScene, 0, 10, shipped.maxBusterInScene);
        giftPlacementTries = check.Range(s + nameof(giftPlacementTries), giftPlacementTries, 1, 100, shipped.giftPlacementTries);
        ghostLayer = check.Mask(s + nameof(ghostLayer), ghostLayer, shipped.ghostLayer);
        sizeBall = check.Range(s + nameof(sizeBall), sizeBall, 0.1f, 5f, shipped.sizeBall);
        standartCoef = check.Range(s + nameof(standartCoef), standartCoef, 0f, 10f, shipped.standartCoef);
        coefPower = check.Range(s + nameof(coefPower), coefPower, 0f, 10f, shipped.coefPower);
        busterPerMoveCount = check.Range(s + nameof(busterPerMoveCount), busterPerMoveCount, 1, 100, shipped.busterPerMoveCount);
        ballStrandedTurns = check.Range(s + nameof(ballStrandedTurns), ballStrandedTurns, 1, 1000, shipped.ballStrandedTurns);
        maxPieceSpeed = check.Range(s + nameof(maxPieceSpeed), maxPieceSpeed, 5f, 20f, shipped.maxPieceSpeed);
        pitchGuardSearchRadius = check.Range(s + nameof(pitchGuardSearchRadius), pitchGuardSearchRadius, 0.5f, 20f, shipped.pitchGuardSearchRadius);
        pitchGuardClearance = check.Range(s + nameof(pitchGuardClearance), pitchGuardClearance, 0f, 0.5f, shipped.pitchGuardClearance);
        selfPlayWallSlack = check.Range(s + nameof(selfPlayWallSlack), selfPlayWallSlack, 0f, 2f, shipped.selfPlayWallSlack);
        selfPlayBallUnmovedTurns = check.Range(s + nameof(selfPlayBallUnmovedTurns), selfPlayBallUnmovedTurns, 1, 1000, shipped.selfPlayBallUnmovedTurns);
        selfPlayBallMovedDistance = check.Range(s + nameof(selfPlayBallMovedDistance), selfPlayBallMovedDistance, 0f, 1f, shipped.selfPlayBallMovedDistance);
        selfPlayStuckSeconds = check.Range(s + nameof(selfPlayStuckSeconds), selfPlayStuckSeconds, 1f, 3600f, shipped.selfPlayStuckSeconds);
        stuckBallDistance = check.Range(s + nameof(stuckBallDistance), stuckBallDistance, 0.001f, 1f, shipped.stuckBallDistance);
        stuckShooterCloser = check.Range(s + nameof(stuckShooterCloser), stuckShooterCloser, 0f, 10f, shipped.stuckShooterCloser);
        sameShotDegrees = check.Range(s + nameof(sameShotDegrees), sameShotDegrees, 0f, 45f, shipped.sameShotDegrees);
        freeShotMinDegrees = check.Range(s + nameof(freeShotMinDegrees), freeShotMinDegrees, 0f, 180f, shipped.freeShotMinDegrees);
        freeShotMaxDegrees = check.Range(s + nameof(freeShotMaxDegrees), freeShotMaxDegrees, 0f, 180f, shipped.freeShotMaxDegrees);
        check.MinMax(s + nameof(freeShotMinDegrees), ref freeShotMinDegrees, s + nameof(freeShotMaxDegrees), ref freeShotMaxDegrees, shipped.freeShotMinDegrees, shipped.freeShotMaxDegrees);
        selfPlayRouteCell = check.Range(s + nameof(selfPlayRouteCell), selfPlayRouteCell, 0.05f, 1f, shipped.selfPlayRouteCell);
        selfPlayRouteClearance = check.Range(s + nameof(selfPlayRouteClearance), selfPlayRouteClearance, 0f, 0.5f, shipped.selfPlayRouteClearance);
        selfPlayRouteGoalReach = check.Range(s + nameof(selfPlayRouteGoalReach), selfPlayRouteGoalReach, 0.1f, 5f, shipped.selfPlayRouteGoalReach);
        selfPlayRouteDetour = check.Range(s + nameof(selfPlayRouteDetour), selfPlayRouteDetour, 0f, 20f, shipped.selfPlayRouteDetour);
    }
}
