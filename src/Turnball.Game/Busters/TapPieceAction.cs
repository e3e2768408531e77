using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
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

        if (hit.SceneObject.GetComponent<TPiece>() is not { } piece)
        {
            return;
        }

        _findePlayer = false;
        Apply(piece);
        OnAction();
    }

    protected abstract void Apply(TPiece piece);
}
