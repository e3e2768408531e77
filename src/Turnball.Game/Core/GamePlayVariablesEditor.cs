using System.Numerics;
using System.Text.Json.Serialization;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Game.Util;

namespace Turnball.Game.Core;

/// <summary>Gameplay tuning: shots, turn end, bots, goals, corners and busters.</summary>
public sealed class GamePlayVariablesEditor
{
    // TimeScale
    public float DefaultTimeScale;
    public float TimeSpeedToSlow;
    public float TimeSpeedToDefault;

    // start time after go button
    public float timeToGo = 1;

    // minMagnitudeLevelStop
    public float minMagnitudeLevelStop = 0.3f;

    // FootBaller Force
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
    public float clampLineForwardDist = 2;

    // Not stored: every load of the configuration gets a generator of its own.
    [JsonIgnore]
    private readonly FastRandom _fastRandom = new();

    // Bot
    public float normalDistancePointInBall = 0.1f;
    public float minForcePower = 1;
    public float maxForcePower = 100;

    [JsonInclude]
    private float _minDistanceCoefForce = 4;

    [JsonInclude]
    private float _maxDistanceCoefForce = 10;

    // CastForRicochet
    public float radius = 1;
    public int numberOfRays = 360;

    // GoalScore
    public int needScoreToWin = 3;
    public int needMinScoreToWin = 1;
    public int needMaxScoreToWin = 5;
    public float timeResetAfterGoal = 1;

    // Cormer
    public float cornerSpeedBlade = 500;
    public float cornerForce = 40;

    // Buster
    public int maxBusterInScene;

    // BusterGhost
    public int ghostLayer;

    /// <summary>The see-through look of a ghost footballer; made in code and attached by the content.</summary>
    [JsonIgnore]
    public Material? ghostMaterial;

    // BigBallBuster
    public Vector3 sizeBall = new(1.5f, 1.5f, 1.5f);

    // PowePlayerBuste
    public float standartCoef = 1;
    public float coefPower = 2;

    // SpawnBuster
    public int busterPerMoveCount = 2;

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
    public float randForcePower => _fastRandom.Range(minForcePower, maxForcePower);

    /// <summary>A bot's distance factor, drawn anew at every read.</summary>
    [JsonIgnore]
    public float distanceCoefForce => _fastRandom.Range(_minDistanceCoefForce, _maxDistanceCoefForce);

    internal void Validate(ConfigCheck check)
    {
        const string s = "GamePlay.";
        var defaults = new GamePlayVariablesEditor();
        DefaultTimeScale = check.NotNegative(s + nameof(DefaultTimeScale), DefaultTimeScale, defaults.DefaultTimeScale);
        TimeSpeedToSlow = check.NotNegative(s + nameof(TimeSpeedToSlow), TimeSpeedToSlow, defaults.TimeSpeedToSlow);
        TimeSpeedToDefault = check.NotNegative(s + nameof(TimeSpeedToDefault), TimeSpeedToDefault, defaults.TimeSpeedToDefault);
        timeToGo = check.NotNegative(s + nameof(timeToGo), timeToGo, defaults.timeToGo);
        minMagnitudeLevelStop = check.NotNegative(s + nameof(minMagnitudeLevelStop), minMagnitudeLevelStop, defaults.minMagnitudeLevelStop);
        maxDistanceForce = check.Positive(s + nameof(maxDistanceForce), maxDistanceForce, defaults.maxDistanceForce);
        forcePower = check.NotNegative(s + nameof(forcePower), forcePower, defaults.forcePower);
        sphereRadius = check.NotNegative(s + nameof(sphereRadius), sphereRadius, defaults.sphereRadius);
        coefSoftBallForce = check.NotNegative(s + nameof(coefSoftBallForce), coefSoftBallForce, defaults.coefSoftBallForce);
        coefSoftBallRicochet = check.NotNegative(s + nameof(coefSoftBallRicochet), coefSoftBallRicochet, defaults.coefSoftBallRicochet);
        minMagnitudeForStopBall = check.NotNegative(s + nameof(minMagnitudeForStopBall), minMagnitudeForStopBall, defaults.minMagnitudeForStopBall);
        clampLineForwardDist = check.NotNegative(s + nameof(clampLineForwardDist), clampLineForwardDist, defaults.clampLineForwardDist);
        normalDistancePointInBall = check.NotNegative(s + nameof(normalDistancePointInBall), normalDistancePointInBall, defaults.normalDistancePointInBall);
        check.MinMax(s + nameof(minForcePower), ref minForcePower, s + nameof(maxForcePower), ref maxForcePower, defaults.minForcePower, defaults.maxForcePower);
        check.MinMax(s + nameof(_minDistanceCoefForce), ref _minDistanceCoefForce, s + nameof(_maxDistanceCoefForce), ref _maxDistanceCoefForce, defaults._minDistanceCoefForce, defaults._maxDistanceCoefForce);
        radius = check.Positive(s + nameof(radius), radius, defaults.radius);
        numberOfRays = check.AtLeast(s + nameof(numberOfRays), numberOfRays, 1, defaults.numberOfRays);
        needMinScoreToWin = check.AtLeast(s + nameof(needMinScoreToWin), needMinScoreToWin, 1, defaults.needMinScoreToWin);
        needMaxScoreToWin = check.AtLeast(s + nameof(needMaxScoreToWin), needMaxScoreToWin, 1, defaults.needMaxScoreToWin);
        check.MinMax(s + nameof(needMinScoreToWin), ref needMinScoreToWin, s + nameof(needMaxScoreToWin), ref needMaxScoreToWin, defaults.needMinScoreToWin, defaults.needMaxScoreToWin);
        needScoreToWin = check.AtLeast(s + nameof(needScoreToWin), needScoreToWin, 1, defaults.needScoreToWin);
        timeResetAfterGoal = check.NotNegative(s + nameof(timeResetAfterGoal), timeResetAfterGoal, defaults.timeResetAfterGoal);
        cornerSpeedBlade = check.AtLeast(s + nameof(cornerSpeedBlade), cornerSpeedBlade, float.MinValue, defaults.cornerSpeedBlade);
        cornerForce = check.NotNegative(s + nameof(cornerForce), cornerForce, defaults.cornerForce);
        maxBusterInScene = check.AtLeast(s + nameof(maxBusterInScene), maxBusterInScene, 0, defaults.maxBusterInScene);
        if (!(sizeBall.X > 0 && sizeBall.Y > 0 && sizeBall.Z > 0 && float.IsFinite(sizeBall.X + sizeBall.Y + sizeBall.Z)))
        {
            check.Report(s + nameof(sizeBall), $"= {sizeBall} must be above 0 on every axis", $"the default {defaults.sizeBall}");
            sizeBall = defaults.sizeBall;
        }

        standartCoef = check.NotNegative(s + nameof(standartCoef), standartCoef, defaults.standartCoef);
        coefPower = check.NotNegative(s + nameof(coefPower), coefPower, defaults.coefPower);
        busterPerMoveCount = check.AtLeast(s + nameof(busterPerMoveCount), busterPerMoveCount, 1, defaults.busterPerMoveCount);
    }
}
