using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// One footballer of the player's side: holds the aimed shot until the turn starts, launches it,
/// bounces off the walls and drives the ball away from the point where it hits it.
/// </summary>
public class FootBallPlayer : Component, IAimable, IPlay, IStop, ICheked, IReset, IInit, IForce, ITeleport, IBubbleGum
{
    private static readonly string BorderTag = nameof(TagsEnum.Border);

    public DrawPath? _drawPath;
    public Body? _rb;
    public Collider? _collider;
    public ParticleEffect? _particleEffect;
    public PowerPlayer? _powerPlayer;

    private Vector3 _lastVelocity;
    private Vector3 _forceVector;
    private Vector3 _startPos;
    private readonly float[] _magnitudes = new float[3];

    public DrawPath? drawPath
    {
        get => _drawPath;
        set => _drawPath = value;
    }

    public Vector3 LastVelocity => _lastVelocity;

    /// <summary>Raised after the footballer went back to its start (a reset, a teleport): its aim is gone.</summary>
    public event Action<IAimable>? onResets;

    public GoalGateType Side => GoalGateType.Player;

    public Vector3 PosCenterMass => Rb.WorldCenterOfMass;

    /// <summary>The shot waiting for the next launch (zero when none).</summary>
    public Vector3 ForceVector => _forceVector;

    public Vector3 AimedShot => _forceVector;

    public Body? Body => _rb;

    protected Body Rb => _rb ?? throw new InvalidOperationException($"{SceneObject.Name} has no body.");

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _drawPath = GetComponent<DrawPath>();
        _rb = GetComponent<Body>();
        _collider = GetComponent<Collider>();
        _particleEffect = GetComponent<ParticleEffect>();
        _powerPlayer = GetComponent<PowerPlayer>();
    }

    public void SetForceVector(Vector3 forceVector) => _forceVector = forceVector.SetVetorY(Rb.WorldCenterOfMass.Y);

    public void Play()
    {
        var power = _powerPlayer != null ? _powerPlayer.power : 1f;
        Force(_forceVector * power);
        _forceVector = Vector3.Zero;
    }

    public void Stop()
    {
    }

    /// <summary>Stunned by the other player (against a friend): the aimed shot and its line are gone for this turn.</summary>
    public void Stun()
    {
        _forceVector = Vector3.Zero;
        _drawPath?.ResetDrawPath();
    }

    public void Force(Vector3 forceVector) => Rb.AddForce(forceVector.SetVetorY(Rb.WorldCenterOfMass.Y), gamePlay.forceMode);

    public bool IsSleep() => Rb.Velocity.Length() >= gamePlay.minMagnitudeLevelStop;

    public void Resets()
    {
        SceneObject.SetActive(false);
        Rb.Velocity = Vector3.Zero;
        _forceVector = Vector3.Zero;
        Transform.LocalPosition = _startPos;
        SceneObject.SetActive(true);
        onResets?.Invoke(this);
    }

    public void Teleport(Transform? toPos)
    {
        Resets();
        var target = toPos != null ? toPos.Position : Transform.Position;

        // Never inside another piece: the centre spot may hold the ball, a start point someone else.
        Transform.Position = PitchGuard.FreeSpotFor(this, new Vector3(target.X, Transform.Position.Y, target.Z));

        _particleEffect?.PlayParticle(TypeParticle.Teleport, false);
    }

    public void Init() => _startPos = Transform.LocalPosition;

    public void StateOnBubbleGum() => Rb.Velocity = Vector3.Zero;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.SceneObject.CompareTag(BorderTag))
        {
            var d = _lastVelocity.Length() > 0.00001f ? Vector3.Normalize(_lastVelocity) : Vector3.Zero;
            var n = contact.Normal;
            Rb.Velocity = Vector3.Zero;
            var s = MathF.Max(_lastVelocity.Length() * 0.5f, 0f);
            Force(s * (d - (2f * Vector3.Dot(d, n) * n)));
        }

        var ball = contact.Body != null ? contact.Body.SceneObject.GetComponent<SoftBall>() : null;
        if (ball != null)
        {
            PushBall(ball, contact.Point);
        }
    }

    /// <summary>Drives the ball away from the contact point, as hard as the faster of the two was going.</summary>
    internal void PushBall(SoftBall ball, Vector3 contactPoint)
    {
        _magnitudes[0] = 0f;
        _magnitudes[1] = _lastVelocity.Length();
        _magnitudes[2] = ball.LastMagnitude;
        var away = ball.Transform.Position - contactPoint;
        var dir = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
        var c = MathF.Max(_magnitudes[0], MathF.Max(_magnitudes[1], _magnitudes[2]));
        ball.Force(dir * c * gamePlay.coefSoftBallForce);
    }

    // The velocity a contact reads is the one before its step. Online it is kept on every physics step, so two
    // games whose frames fall differently play the same steps (see Level); elsewhere on frames, as always.
    protected override void OnStep()
    {
        if (FriendMatch.IsOnline)
        {
            _lastVelocity = Rb.Velocity;
        }
    }

    protected override void OnAfterUpdate()
    {
        if (!FriendMatch.IsOnline)
        {
            _lastVelocity = Rb.Velocity;
        }
    }
}
