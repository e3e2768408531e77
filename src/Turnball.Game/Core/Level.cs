using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Match;

namespace Turnball.Game.Core;

/// <summary>
/// The root of one level's pieces. Resets, plays and stops them on the game-wide events, records
/// tutorial completion, and ends the turn once every watched piece has slowed down.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Frames between two turn-end tests.</summary>
    public const int FramesToSkip = 20;

    public bool _isTutor;
    public int _numbTutor;

    /// <summary>The player's own level, from the data folder, played after the built-in ones.</summary>
    public bool _isCustom;

    /// <summary>A custom level's file, as its messages name it ("levels/mine.json"); empty for a built-in level.</summary>
    public string _sourceFile = "";
    private bool _isComplete;

    public List<IReset> _resets = new();
    public List<IInit> _inits = new();
    public List<IPlay> _plays = new();
    public List<IStop> _stops = new();
    public List<ICheked> _checked = new();
    public List<IGhost> _ghosts = new();
    public List<FootBallPlayer> _playerFootballer = new();
    public Busters.BusterGiftSpawner? _busterGiftSpawner;

    private bool _checkStop;
    private int _frameCount;
    private readonly int _framesToSkip = FramesToSkip;

    public bool isTutor => _isTutor;

    public bool IsCustom => _isCustom;

    public bool isComplete => _isComplete;

    public int NumbTutor => _numbTutor;

    public IReadOnlyList<FootBallPlayer> footBallerPlayer => _playerFootballer;

    /// <summary>The gift spawner on this level's root: it holds the player's power-up.</summary>
    public Busters.BusterGiftSpawner? busterGiftSpawner => _busterGiftSpawner;

    /// <summary>The turn-end check is running.</summary>
    public bool IsCheckingStop => _checkStop;

    public int FrameCount => _frameCount;

    private string TutorKey => SceneObject.Name + "Tutor";

    private Action<Level>? _pendingBuild;

    // The build kept for after a take-down, and what it added: the root's components past the first ones and
    // every child.
    private Action<Level>? _build;
    private int _rootComponentsBeforeBuild;
    private bool _created;

    /// <summary>
    /// What builds this level's pieces under its root, the first time it is played; null once they are
    /// built (a level built whole from the start has none). Until then the level is only its root.
    /// </summary>
    public Action<Level>? PendingBuild
    {
        get => _pendingBuild;
        set
        {
            _pendingBuild = value;
            _build = value;
        }
    }

    public bool IsBuilt => _pendingBuild is null;

    /// <summary>
    /// Takes this level's pieces down (at the end of the frame), to be built again the next time it is
    /// played, so a long session keeps the level in play built rather than every level it visited. Only a
    /// level built on first play can; false for one built whole, one not built, or one in play.
    /// </summary>
    public bool TakeDown()
    {
        if (_build is null || _pendingBuild is not null || SceneObject.ActiveSelf)
        {
            return false;
        }

        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(t.GetChild(i).SceneObject);
        }

        var comps = SceneObject.Components;
        for (var i = comps.Count - 1; i >= _rootComponentsBeforeBuild; i--)
        {
            SceneObject.Destroy(comps[i]);
        }

        _resets = new();
        _inits = new();
        _plays = new();
        _stops = new();
        _checked = new();
        _ghosts = new();
        _playerFootballer = new();
        _busterGiftSpawner = null;
        _pendingBuild = _build;
        return true;
    }

    /// <summary>Builds the pieces if they are still to come (their references set once, as at the scene's load), and collects them.</summary>
    public void EnsureBuilt()
    {
        if (_pendingBuild is not { } build)
        {
            return;
        }

        _pendingBuild = null;
        _rootComponentsBeforeBuild = SceneObject.Components.Count;
        World.LoadUnder(SceneObject, () =>
        {
            build(this);

            // Collected as the scene's load would have: under a switched-on root, before anything is created.
            CollectPieces();
        });

        // Built again after a take-down: this root was created long ago, so its pieces are set up here.
        if (_created)
        {
            InitPieces();
        }
    }

    /// <summary>Collects the pieces under this root, inactive ones included, in hierarchy order (once they are built).</summary>
    protected override void SetRefs()
    {
        if (IsBuilt)
        {
            CollectPieces();
        }
    }

    private void CollectPieces()
    {
        _resets = GetComponentsInChildren<IReset>(true);
        _inits = GetComponentsInChildren<IInit>(true);
        _plays = GetComponentsInChildren<IPlay>(true);
        _stops = GetComponentsInChildren<IStop>(true);
        _checked = GetComponentsInChildren<ICheked>(true);
        _ghosts = GetComponentsInChildren<IGhost>(true);
        _playerFootballer = GetComponentsInChildren<FootBallPlayer>(false);
        _busterGiftSpawner = GetComponent<Busters.BusterGiftSpawner>();
    }

    /// <summary>Loads the tutorial completion flag; called by the level manager when it is created.</summary>
    public void Init()
    {
        if (_isTutor)
        {
            _isComplete = Prefs.GetInt(TutorKey, 0) == 1;
        }
    }

    protected override void OnCreated()
    {
        _created = true;
        InitPieces();
    }

    private void InitPieces()
    {
        for (var i = 0; i < _inits.Count; i++)
        {
            _inits[i].Init();
        }
    }

    protected override void OnEnabled()
    {
        LevelManager.OnLevelReady += ResetLevel;
        GameManager.onLevelCompleted += OnLevelCompleted;
        GameManager.onLevelPlay += OnLevelPlay;
        GameManager.onLevelStop += OnLevelStop;
    }

    protected override void OnDisabled()
    {
        LevelManager.OnLevelReady -= ResetLevel;
        GameManager.onLevelCompleted -= OnLevelCompleted;
        GameManager.onLevelPlay -= OnLevelPlay;
        GameManager.onLevelStop -= OnLevelStop;
    }

    /// <summary>Every piece back to its start; a running turn-end check ends without ending the turn.</summary>
    public void ResetLevel()
    {
        for (var i = 0; i < _resets.Count; i++)
        {
            _resets[i].Resets();
        }

        for (var i = 0; i < _ghosts.Count; i++)
        {
            _ghosts[i].SetNoGhost();
        }

        // The frame count carries on, so the next turn's first test may come early.
        _checkStop = false;
    }

    private void OnLevelCompleted()
    {
        if (!_isTutor)
        {
            return;
        }

        _isComplete = true;
        Prefs.SetInt(TutorKey, 1);
    }

    private void OnLevelPlay()
    {
        for (var i = 0; i < _plays.Count; i++)
        {
            _plays[i].Play();
            _checkStop = true;
        }
    }

    private void OnLevelStop()
    {
        for (var i = 0; i < _stops.Count; i++)
        {
            _stops[i].Stop();
        }

        for (var i = 0; i < _ghosts.Count; i++)
        {
            _ghosts[i].SetNoGhost();
        }
    }

    // Against a friend's game over the network both games must end a turn on the same physics step, or the
    // two pitches stop a few steps apart: there the check runs on steps (a window's frame runs 0, 1 or 2 of
    // them, so frames fall differently on two machines). Everywhere else it runs on frames, as it always has.
    protected override void OnStep()
    {
        if (FriendMatch.IsOnline)
        {
            CheckTurnEnd();
        }
    }

    protected override void OnAfterUpdate()
    {
        if (!FriendMatch.IsOnline)
        {
            CheckTurnEnd();
        }
    }

    /// <summary>Every <see cref="FramesToSkip"/> frames (online: physics steps) of a turn: once nothing watched moves, the turn ends.</summary>
    private void CheckTurnEnd()
    {
        // While the physics is held (a replay shows) nothing moves, so nothing can end the turn.
        if (!_checkStop || World.Physics.Held)
        {
            return;
        }

        _frameCount++;
        if (_frameCount < _framesToSkip)
        {
            return;
        }

        for (var i = 0; i < _checked.Count; i++)
        {
            if (_checked[i].IsSleep())
            {
                _frameCount = 0;
                return;
            }
        }

        _checkStop = false;
        GameManager.Instance.LevelStop();
        _frameCount = 0;
    }
}
