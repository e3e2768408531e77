using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// The match ball. Physics moves it; on top of that it rebounds hard off the walls, is stopped dead
/// once slow, and records its last velocity for the pieces that hit it.
/// </summary>
public sealed class SoftBall : Component, IInit, IReset, IPlay, IStop, ICheked, IForce, IBubbleGum
{
    private static readonly string BorderTag = nameof(TagsEnum.Border);

    /// <summary>Speed at which a ball resting in a corner, or with no rebound to repeat, is pushed off the walls.</summary>
    public static float RestNudgeSpeed => gamePlay.wallNudgeSpeed;

    private const int MaxWalls = 4;

    // The share of a nudge that must point away from each wall touched (0.5: cos 60 degrees) for it to be used as it is.
    private static float MinLeavingShare => gamePlay.wallNudgeLeavingShare;

    public Body? _rb;
    public SphereCollider? _collider;
    public ParticleEffect? _particleEffect;

    private Vector3 _startPos;
    private Quaternion _startRot = Quaternion.Identity;
    private Vector3 _lastVelocity;
    private Vector3 _lastForceVector;
    private bool _collisionEnter;

    // The walls touched right now and their normals (towards the ball): a ball can rest against two at
    // once in a corner, and the flag above must hold until the last of them lets go.
    private readonly Collider?[] _walls = new Collider?[MaxWalls];
    private readonly Vector3[] _wallNormals = new Vector3[MaxWalls];
    private int _wallCount;

    public Vector3 LastVelocity => _lastVelocity;

    public float LastMagnitude => _lastVelocity.Length();

    public float Magnitude => Rb.Velocity.Length();

    public float Radius => _collider?.Radius ?? 0f;

    public float Mass => Rb.Mass;

    public float PosY => Transform.Position.Y;

    public Vector3 BallDown => Transform.Position - new Vector3(0f, Radius, 0f);

    /// <summary>Touching a wall since the last rebound (cleared by a reset or the end of the contact).</summary>
    public bool IsAgainstWall => _collisionEnter;

    public Vector3 LastForceVector => _lastForceVector;

    private Body Rb => _rb ?? throw new InvalidOperationException($"{SceneObject.Name} has no body.");

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _rb = GetComponent<Body>();
        _collider = GetComponent<SphereCollider>();
        _particleEffect = GetComponent<ParticleEffect>();
    }

    public void Init()
    {
        _startPos = Transform.LocalPosition;
        _startRot = Transform.LocalRotation;
    }

    public void Resets()
    {
        ResetCount++;
        SceneObject.SetActive(false);
        _collisionEnter = false;
        ForgetWalls();
        var rb = Rb;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.WakeUp();
        Transform.LocalPosition = _startPos;
        Transform.LocalRotation = _startRot;
        SceneObject.SetActive(true);

        // Settle onto the pitch.
        rb.AddForce(new Vector3(0f, -1f, 0f), ForceMode.VelocityChange);
    }

    public void Teleport()
    {
        Resets();

        // Never inside a piece that stands on the ball's start.
        Transform.Position = PitchGuard.FreeSpotFor(this, Transform.Position);
        _particleEffect?.PlayParticle(TypeParticle.Teleport, false);
    }

    public void Play()
    {
    }

    public void Stop()
    {
    }

    public bool IsSleep() => Rb.Velocity.Length() >= gamePlay.minMagnitudeLevelStop;

    public void Force(Vector3 forceVector) => Rb.AddForce(forceVector.SetVetorY(PosY), gamePlay.forceMode);

    /// <summary>Stops the ball, then pushes it with the vector.</summary>
    public void ForceBorder(Vector3 forceVector)
    {
        var rb = Rb;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.AddForce(forceVector.SetVetorY(PosY), gamePlay.forceMode);
    }

    public void StateOnBubbleGum()
    {
        var rb = Rb;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>How many times the ball was put back to its start (a goal, a new level, a power-up) since it was made.</summary>
    public int ResetCount { get; private set; }

    /// <summary>How many times a piece (a footballer, a bot) has run into the ball since it was made.</summary>
    public int PieceTouches { get; private set; }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Body is { IsKinematic: false })
        {
            PieceTouches++;
        }

        if (!contact.SceneObject.CompareTag(BorderTag))
        {
            return;
        }

        // The velocity of the end of the last frame: what the ball had before the wall changed it.
        var d = _lastVelocity.Length() > 0.00001f ? Vector3.Normalize(_lastVelocity) : Vector3.Zero;
        var n = contact.Normal;
        var s = MathF.Max(_lastVelocity.Length() * 0.5f, 0f);
        var r = d - (2f * Vector3.Dot(d, n) * n);
        _lastForceVector = r * s * gamePlay.coefSoftBallRicochet;
        ForceBorder(_lastForceVector);
        _collisionEnter = true;
        TouchWall(contact.Collider, n);
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (contact.SceneObject.CompareTag(BorderTag))
        {
            LeaveWall(contact.Collider);
            _collisionEnter = _wallCount > 0;
        }
    }

    private void TouchWall(Collider wall, Vector3 normal)
    {
        for (var i = 0; i < _wallCount; i++)
        {
            if (_walls[i] == wall)
            {
                _wallNormals[i] = normal;
                return;
            }
        }

        if (_wallCount < MaxWalls)
        {
            _walls[_wallCount] = wall;
            _wallNormals[_wallCount] = normal;
            _wallCount++;
        }
    }

    private void LeaveWall(Collider wall)
    {
        for (var i = 0; i < _wallCount; i++)
        {
            if (_walls[i] != wall)
            {
                continue;
            }

            _wallCount--;
            _walls[i] = _walls[_wallCount];
            _wallNormals[i] = _wallNormals[_wallCount];
            _walls[_wallCount] = null;
            return;
        }
    }

    private void ForgetWalls()
    {
        Array.Clear(_walls);
        _wallCount = 0;
    }

    /// <summary>
    /// The push that sends a ball at rest against the walls off them: half of its last rebound while that
    /// leads away from every wall it touches. A rebound of nothing, or one into a wall (the other wall of a
    /// corner, or the same wall when the contact began as the ball was leaving it), or one along a wall,
    /// would leave the ball parked, or creeping along the wall for ever; it goes straight out along the
    /// walls' normals instead.
    /// A ball in a corner could otherwise never be played again, as every piece can only push it deeper.
    /// </summary>
    private Vector3 RestNudge()
    {
        var push = _lastForceVector * 0.5f;
        push.Y = 0f;
        var away = Vector3.Zero;
        var length = push.Length();
        var leaves = length > 0.00001f;
        for (var i = 0; i < _wallCount; i++)
        {
            var n = _wallNormals[i];
            n.Y = 0f;
            away += n;

            // It must lead clearly off the wall: a push along it, a hair away, keeps the contact, and the
            // same push would come again each time the ball slows down, sliding it along the wall for ever.
            var off = n.Length() > 0.00001f ? Vector3.Dot(push, Vector3.Normalize(n)) : 0f;
            leaves &= off > MinLeavingShare * length;
        }

        if (leaves || away.Length() < 0.00001f)
        {
            return _lastForceVector * 0.5f;
        }

        return Vector3.Normalize(away) * MathF.Max(push.Length(), Mass * RestNudgeSpeed);
    }

    // Online this runs on every physics step, so two games whose frames fall differently play the same
    // steps (see Level); elsewhere on frames, as always.
    protected override void OnStep()
    {
        if (FriendMatch.IsOnline)
        {
            KeepVelocityOrStop();
        }
    }

    protected override void OnAfterUpdate()
    {
        if (!FriendMatch.IsOnline)
        {
            KeepVelocityOrStop();
        }
    }

    /// <summary>Keeps the velocity a contact reads; a ball slow enough stops (and is nudged off a wall it rests on).</summary>
    private void KeepVelocityOrStop()
    {
        var rb = Rb;
        _lastVelocity = rb.Velocity;
        if (_lastVelocity.Length() > gamePlay.minMagnitudeForStopBall)
        {
            return;
        }

        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        if (_collisionEnter)
        {
            // Resting against a wall: nudge it off again.
            ForceBorder(RestNudge());
        }
    }
}
