using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// Plays the game as a player would: it only moves and presses the pointer. It taps the play button
/// of the start screen, presses on a footballer and drags back to aim at the bots' goal, spends a
/// held power-up, taps the start-turn button, and takes the reward on the win or failure screen.
/// Everything goes through the same input path as a finger, so the whole game is exercised.
/// In the window this is the attract mode; headless it plays matches as fast as the machine allows.
/// This component decides when to do what; its parts do each job: the finger (<see cref="SelfPlayPointer"/>),
/// the screens (<see cref="SelfPlayScreens"/>), the aim (<see cref="SelfPlayAim"/>), the power-ups
/// (<see cref="SelfPlayPowerUps"/>) and the statistics (<see cref="SelfPlayTally"/>).
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds without anything to do before the player reports being stuck.</summary>
    public static float StuckSeconds => Match.MatchConfig.GamePlay.selfPlayStuckSeconds;

    private readonly SelfPlayPitch _pitch = new();
    private SelfPlayPointer? _pointer;
    private SelfPlayScreens? _screens;
    private SelfPlayAim? _aiming;
    private SelfPlayPowerUps? _powerUps;
    private SelfPlayTally? _tally;
    private FootBallerForce? _aim;
    private Action? _onLevelReady;

    private float _wait;
    private float _idle;
    private bool _reportedStuck;
    private bool _aimed;
    private bool _thought;

    /// <summary>What has been played so far.</summary>
    public AutoplayStats Stats => Tally.Stats;

    /// <summary>How the shots are aimed; the planner unless asked otherwise.</summary>
    public PlayerProfile Profile
    {
        get => Aiming.Profile;
        set => Aiming.Profile = value;
    }

    /// <summary>
    /// The place of this world's first match in a self-play run whose every match is played in a world of
    /// its own; stands in for the run's earlier matches where a choice alternates between matches.
    /// </summary>
    public int MatchIndex
    {
        get => Screens.MatchIndex;
        set => Screens.MatchIndex = value;
    }

    /// <summary>Raised each time a match's reward has landed and the next level's start screen is up.</summary>
    public event Action? MatchFinished
    {
        add => Screens.MatchFinished += value;
        remove => Screens.MatchFinished -= value;
    }

    /// <summary>Game seconds since the current turn was launched; negative between turns.</summary>
    public double TurnAge => Tally.TurnAge;

    private SelfPlayPointer Pointer => _pointer ??= new SelfPlayPointer(World);

    private SelfPlayScreens Screens => _screens ??= new SelfPlayScreens(World, Pointer, Tally.Stats);

    private SelfPlayAim Aiming => _aiming ??= new SelfPlayAim(Pointer, _pitch);

    private SelfPlayPowerUps PowerUps => _powerUps ??= new SelfPlayPowerUps(Pointer, _pitch);

    private SelfPlayTally Tally => _tally ??= new SelfPlayTally(World);

    /// <summary>Adds the player to the scene of <paramref name="world"/> (after the game scene is built).</summary>
    public static AutoPlayer AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SceneObject(world, "AutoPlayer").AddComponent<AutoPlayer>();
    }

    protected override void OnCreated()
    {
        _onLevelReady = OnLevelReady;
        _aim = World.FindFirstComponent<FootBallerForce>(includeInactive: true);
        if (!Screens.Complete || _aim == null)
        {
            Log.Error("Autoplay: the game screens or the aiming control are missing; nothing can be played.");
        }

        if (!LevelManager.IsInstanceNull && LevelManager.Instance.CurrentLevel is { } level)
        {
            UseLevel(level);
        }

        // Self-play is one player against the bots; the player's own choice of opponent stays stored as it was.
        World.FindFirstComponent<FriendMatch>(includeInactive: true)?.ChooseOpponent(Opponent.Bots, store: false);
    }

    protected override void OnEnabled()
    {
        World.InputSources.Add(InputLayer.SelfPlay, Pointer);
        Tally.Listen();
        LevelManager.OnLevelReady += _onLevelReady;
    }

    protected override void OnDisabled()
    {
        World.InputSources.Remove(Pointer);
        Tally.StopListening();
        LevelManager.OnLevelReady -= _onLevelReady;
        UseLevel(null);
        Pointer.Clear();
    }

    // ---- deciding what to do ----

    protected override void OnUpdate()
    {
        if (Pointer.Pending > 0)
        {
            return;
        }

        var dt = World.Time.UnscaledDeltaTime;
        if (_wait > 0)
        {
            _wait -= dt;
            return;
        }

        if (Act())
        {
            _idle = 0;
            return;
        }

        // A running turn is the game's business (the match watch times it), not a stuck player.
        if (!Tally.TurnRunning)
        {
            _idle += dt;
        }

        if (_idle > StuckSeconds && !_reportedStuck)
        {
            _reportedStuck = true;
            Log.Error($"Autoplay: nothing to tap for {StuckSeconds:0} s ({Screens.Describe()}).");
        }
    }

    /// <summary>One step of play; true when something was tapped or dragged.</summary>
    private bool Act()
    {
        if (Screens.OnResultOrStart(out var acted, out var wait))
        {
            Waits(acted, wait);
            return acted;
        }

        return Screens.BetweenTurns && PlayTurn();
    }

    /// <summary>Between turns: spend a held power-up, aim one footballer, then start the turn.</summary>
    private bool PlayTurn()
    {
        if (_aim == null || !_aim.IsAimAllowed || !_pitch.AtRest())
        {
            return false;
        }

        // A newcomer looks at the pitch a while before doing anything.
        if (!_thought)
        {
            _thought = true;
            var think = Aiming.Hesitation();
            if (think > 0f)
            {
                _wait = think;
                return true;
            }
        }

        if (PowerUps.Use(Screens.InGame!, out var wait) || Screens.CloseTipCard(out wait))
        {
            _wait = wait;
            return true;
        }

        if (!_aimed)
        {
            // One aim per turn; a turn with no usable drag is still started, the bots play on.
            _aimed = true;
            _ = Aiming.AimBestShot();
            _wait = 0.05f;
            return true;
        }

        var tapped = Screens.TapStartTurn(out wait);
        if (tapped)
        {
            _aimed = false;
            _thought = false;
            _wait = wait;
        }

        return tapped;
    }

    private void Waits(bool acted, float wait)
    {
        if (acted)
        {
            _wait = wait;
        }
    }

    // ---- what the game reports ----

    private void OnLevelReady()
    {
        if (!LevelManager.IsInstanceNull)
        {
            UseLevel(LevelManager.Instance.CurrentLevel);
        }
    }

    private void UseLevel(Level? level)
    {
        _pitch.Use(level);
        Tally.Use(level == null ? null : _pitch);
        _aimed = false;
        _thought = false;
        Aiming.ForgetLastShot();
    }
}
