/*
 * Turns game events into the running totals in one AutoplayStats. Level-wide events come from
 * GameManager between Listen and StopListening, while power-up and first-touch events come from
 * objects of one pitch, which Use swaps whenever another level is shown. A launch stores the game
 * time and sets TurnRunning; the first stop, win or loss after it closes the turn and adds its
 * length. Use has to be given the pitch before a result arrives, since the result is filed under
 * that pitch's level name.
 */
using Turnball.Engine.Core;
using Turnball.Game.Core;

namespace Turnball.Game.Autoplay;

/// <summary>Counts what the self-player's matches do, from the game's own events: goals, turns and their lengths, results, power-ups.</summary>
public sealed class SelfPlayTally
{
    private readonly World _world;
    private readonly Action<GoalGateType> _onGoal;
    private readonly Action _onLaunched;
    private readonly Action _onEnded;
    private readonly Action _onWon;
    private readonly Action _onLost;
    private readonly Action _onTaken;
    private readonly Action _onUsed;
    private readonly Action<bool> _onFirstTouch;
    private SelfPlayPitch? _pitch;
    private BallRace? _race;
    private Busters.BusterGiftSpawner? _gifts;
    private Busters.BusterActionManager? _powerUps;
    private double _turnStart;

    public SelfPlayTally(World world)
    {
        _world = world;
        _onGoal = OnGoal;
        _onLaunched = OnTurnLaunched;
        _onEnded = OnTurnEnded;
        _onWon = OnWon;
        _onLost = OnLost;
        // Kept in fields because removing a handler needs an equal delegate: writing the same
        // lambda again at the removal would detach nothing.
        _onTaken = () => Stats.PowerUpsTaken++;
        _onUsed = () => Stats.PowerUpsUsed++;
        _onFirstTouch = OnFirstTouch;
    }

    public AutoplayStats Stats { get; } = new();

    /// <summary>A turn was launched and has not ended yet.</summary>
    public bool TurnRunning { get; private set; }

    /// <summary>Game seconds since the current turn was launched; negative between turns.</summary>
    public double TurnAge => TurnRunning ? _world.Time.GameTime - _turnStart : -1;

    /// <summary>
    /// Call once per StopListening; a second call would attach the handlers twice and double the
    /// counts.
    /// </summary>
    public void Listen()
    {
        GameManager.onGoal += _onGoal;
        GameManager.onLevelPlay += _onLaunched;
        GameManager.onLevelStop += _onEnded;
        GameManager.onLevelCompleted += _onWon;
        GameManager.onLevelFailed += _onLost;
    }

    public void StopListening()
    {
        GameManager.onGoal -= _onGoal;
        GameManager.onLevelPlay -= _onLaunched;
        GameManager.onLevelStop -= _onEnded;
        GameManager.onLevelCompleted -= _onWon;
        GameManager.onLevelFailed -= _onLost;
        Use(null);
    }

    /// <summary>Follows the power-ups of the level the pitch now shows (none for null).</summary>
    public void Use(SelfPlayPitch? pitch)
    {
        // The old pitch's handlers go before the new ones are attached, so passing the same pitch
        // again still counts each event once.
        if (_gifts != null)
        {
            _gifts.OnBusterAdded -= _onTaken;
        }

        if (_powerUps != null)
        {
            _powerUps.OnBusterUsed -= _onUsed;
        }

        if (_race != null)
        {
            _race.FirstTouch -= _onFirstTouch;
        }

        _pitch = pitch;
        _gifts = pitch?.Gifts;
        _powerUps = pitch?.PowerUps;
        if (_gifts != null)
        {
            _gifts.OnBusterAdded += _onTaken;
        }

        if (_powerUps != null)
        {
            _powerUps.OnBusterUsed += _onUsed;
        }

        // Who gets to the ball first, turn by turn: a watcher on the ball itself.
        _race = null;
        if (pitch?.Ball is { } ball)
        {
            // A watcher already on the ball is reused, so returning to a pitch does not stack a
            // second one.
            _race = ball.SceneObject.GetComponent<BallRace>() ?? ball.SceneObject.AddComponent<BallRace>();
            _race.FirstTouch += _onFirstTouch;
        }
    }

    private void OnFirstTouch(bool bot)
    {
        Stats.TurnsRaced++;
        Stats.TurnsBotFirst += bot ? 1 : 0;
    }

    private void OnGoal(GoalGateType side)
    {
        if (side == GoalGateType.Player)
        {
            Stats.GoalsFor++;
        }
        else
        {
            Stats.GoalsAgainst++;
        }
    }

    private void OnTurnLaunched()
    {
        Stats.Turns++;
        TurnRunning = true;
        _turnStart = _world.Time.GameTime;
    }

    private void OnTurnEnded()
    {
        // A win or loss also ends the turn, so whichever of the result and the stop comes second
        // returns here and the turn is counted once.
        if (!TurnRunning)
        {
            return;
        }

        TurnRunning = false;
        // Launched at 12.0 and ended at 15.5, a turn adds 3.5 seconds, and replaces the longest
        // only if that was shorter.
        var length = _world.Time.GameTime - _turnStart;
        Stats.TurnsEnded++;
        Stats.TurnSeconds += length;
        if (length > Stats.LongestTurnSeconds)
        {
            Stats.LongestTurnSeconds = length;
        }
    }

    private void OnWon()
    {
        Stats.Wins++;
        Stats.AddResult(LevelName, won: true);
        OnTurnEnded();
    }

    private void OnLost()
    {
        Stats.Losses++;
        Stats.AddResult(LevelName, won: false);
        OnTurnEnded();
    }

    private string LevelName => _pitch?.Level is { } level ? level.SceneObject.Name : "(no level)";
}
