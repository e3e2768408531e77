using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>
/// A power-up that waits for a tap on a piece of a given kind and then acts on it. Taps on anything
/// else are ignored and it keeps waiting.
/// </summary>
public abstract class TapPieceAction<TPiece> : BaseBusterAction
    where TPiece : class
{
    private readonly Camera? _camera;
    private bool _findePlayer;

    protected TapPieceAction(BusterActionManager busterAction, GamePlayVariablesEditor gamePlayVariables)
        : base(busterAction)
    {
        _gamePlayVariables = gamePlayVariables;
        _camera = Camera.Main;
    }

    protected GamePlayVariablesEditor _gamePlayVariables { get; }

    public bool IsWaiting => _findePlayer;

    public override bool WaitsForTap => _findePlayer;

    public override bool NeedsTap => true;

    /// <summary>The layers the tap probe looks at.</summary>
    protected virtual int ProbeMask => Casts.DefaultMask;

    public override void OnStart() => _findePlayer = true;

    public override void Cancel() => _findePlayer = false;

    public override void OnUpdate()
    {
        if (!_findePlayer || !BusterTap.TryProbe(_busterAction, _camera, _gamePlayVariables.sphereRadius, ProbeMask, out var hit))
        {
            return;
        }

        if (hit.SceneObject.GetComponent<TPiece>() is not { } piece || !Accepts(hit.SceneObject, UserSide))
        {
            return;
        }

        _findePlayer = false;
        if (NoteOnline(hit.SceneObject, hit.Point))
        {
            return;
        }

        Apply(piece);
        OnAction();
    }

    internal override bool ActOn(GoalGateType user, SceneObject? target, Vector3 point)
    {
        if (target is null || target.GetComponent<TPiece>() is not { } piece || !Accepts(target, user))
        {
            return false;
        }

        Apply(piece);
        return true;
    }

    /// <summary>Whether the tapped piece is one <paramref name="user"/>'s power-up may act on (any piece of its kind unless a power-up says otherwise).</summary>
    protected virtual bool Accepts(SceneObject piece, GoalGateType user) => true;

    /// <summary>The side of the player using the power-up: the one whose aim step it is.</summary>
    protected static GoalGateType UserSide => FriendMatch.AimingSide;

    /// <summary>The side a tapped piece plays for, or null for anything that is not a piece.</summary>
    protected static GoalGateType? SideOf(SceneObject piece) => piece.GetComponent<Match.IAimable>()?.Side;

    protected abstract void Apply(TPiece piece);
}
