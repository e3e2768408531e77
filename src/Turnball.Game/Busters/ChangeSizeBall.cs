using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>
/// The big-ball power-up on the ball: it grows to the configured scale until the turn ends or the
/// pitch resets. The ball rides at a fixed height, so it is lifted while big to keep it resting on
/// the grass instead of sinking into the pitch.
/// </summary>
public sealed class ChangeSizeBall : Component, IStop, IReset
{
    public SphereCollider? _collider;

    private bool _ballIsBig;
    private Vector3 _normalSize = Vector3.One;
    private float _normalHeight;

    internal bool IsBig => _ballIsBig;

    internal Vector3 NormalSize => _normalSize;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs() => _collider = GetComponent<SphereCollider>();

    protected override void OnCreated()
    {
        _normalSize = Transform.LocalScale;
        _normalHeight = Transform.LocalPosition.Y;
    }

    public void SetBallBiggeest()
    {
        if (_ballIsBig)
        {
            return;
        }

        var radiusBefore = _collider != null ? _collider.ScaledRadius : 0f;
        Transform.LocalScale = gamePlay.sizeBall;
        if (_collider != null)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, _normalHeight + (_collider.ScaledRadius - radiusBefore), p.Z);
        }

        _ballIsBig = true;
    }

    public void SetBallNormalSize()
    {
        if (!_ballIsBig)
        {
            return;
        }

        Transform.LocalScale = _normalSize;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _normalHeight, p.Z);
        _ballIsBig = false;
    }

    public void Stop() => SetBallNormalSize();

    public void Resets() => SetBallNormalSize();
}
