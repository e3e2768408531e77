using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>A spinning blade in a corner of the pitch that kicks every piece touching it along its mirrored course.</summary>
public sealed class Corner : Component
{
    /// <summary>After this many kicks of one piece in one turn the blade only bumps it.</summary>
    public static int MaxKicksPerTurn => gamePlay.cornerKicksPerTurn;

    public Transform? _blade;
    public Collider? _collider;
    private readonly Vector3 _vectorRotateBlade = new(0f, 0f, 1f);

    // Kicks given to each piece since the turn began. Every repeat is half as strong as the one before:
    // a kick of fixed strength on every touch would keep a ball caught between two blades (or a blade
    // and a wall) flying for ever, and the turn would never end.
    private readonly List<IForce> _kickedPieces = new(8);
    private readonly List<int> _kickCounts = new(8);
    private Action? _onTurn;

    public Transform? Blade => _blade;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _blade = Transform.FindDeepChild<Transform>("Blade");
        _collider = GetComponent<Collider>();
    }

    /// <summary>How many times this blade has kicked the piece since the turn began.</summary>
    public int KicksThisTurn(IForce piece)
    {
        var i = _kickedPieces.IndexOf(piece);
        return i < 0 ? 0 : _kickCounts[i];
    }

    protected override void OnEnabled()
    {
        _onTurn ??= ForgetKicks;
        GameManager.onLevelPlay += _onTurn;
        GameManager.onLevelStop += _onTurn;
        ForgetKicks();
    }

    protected override void OnDisabled()
    {
        if (_onTurn != null)
        {
            GameManager.onLevelPlay -= _onTurn;
            GameManager.onLevelStop -= _onTurn;
        }
    }

    private void ForgetKicks()
    {
        _kickedPieces.Clear();
        _kickCounts.Clear();
    }

    protected override void OnStep()
    {
        if (_blade == null)
        {
            return;
        }

        var degrees = gamePlay.cornerSpeedBlade * Time.FixedDeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(_vectorRotateBlade, degrees * (MathF.PI / 180f));
        _blade.LocalRotation = Quaternion.Normalize(_blade.LocalRotation * turn);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var piece = contact.Collider.SceneObject.GetComponent<IForce>();
        if (piece == null)
        {
            return;
        }

        Log.Info($"Corner kick: {contact.SceneObject.Name}");
        var last = piece.LastVelocity;
        var d = last.Length() > 0.00001f ? Vector3.Normalize(last) : Vector3.Zero;
        var n = contact.Normal;
        piece.Force((d - (2f * Vector3.Dot(d, n) * n)) * (gamePlay.cornerForce * Strength(piece)));
    }

    /// <summary>1 for the first kick of a piece in a turn, then half as much each time; counts this kick.</summary>
    private float Strength(IForce piece)
    {
        var i = _kickedPieces.IndexOf(piece);
        if (i < 0)
        {
            _kickedPieces.Add(piece);
            _kickCounts.Add(1);
            return 1f;
        }

        var before = _kickCounts[i];
        _kickCounts[i] = before + 1;
        return before >= MaxKicksPerTurn ? 0f : MathF.Pow(gamePlay.cornerRepeatKickShare, before);
    }
}
