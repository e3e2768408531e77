using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>
/// A stunned bot keeps its aim but shoots with no power this turn; stars circle its head meanwhile.
/// Against a friend player 2 can stun player 1's footballers the same way: their aimed shot is dropped.
/// </summary>
public sealed class Stun : Component, IStun, IStop, IReset
{
    public Body? _rb;
    public ParticleEffect? _particleEffect;
    public Bot? _bot;
    public FootBallPlayer? _footballer;

    private bool _isStuned;

    public bool IsStuned => _isStuned;

    protected override void SetRefs()
    {
        _particleEffect = GetComponent<ParticleEffect>();
        _rb = GetComponent<Body>();
        _bot = GetComponent<Bot>();
        _footballer = GetComponent<FootBallPlayer>();
    }

    public void SetStuned()
    {
        if (_isStuned)
        {
            return;
        }

        if (_bot != null)
        {
            _bot.Stun();
        }

        if (_footballer != null)
        {
            _footballer.Stun();
        }

        if (_particleEffect != null)
        {
            _particleEffect.PlayParticle(TypeParticle.Stun, false);
        }

        _isStuned = true;
    }

    public void SetUnStuned()
    {
        if (!_isStuned)
        {
            return;
        }

        _isStuned = false;
        if (_particleEffect != null)
        {
            _particleEffect.StopParticle(TypeParticle.Stun);
        }
    }

    public void Stop() => SetUnStuned();

    public void Resets() => SetUnStuned();
}
