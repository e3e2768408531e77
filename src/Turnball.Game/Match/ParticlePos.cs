using System.Numerics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Game.Match;

/// <summary>
/// One effect of a piece: names its kind, and can leave the piece while it plays (so a burst stays
/// where it started) and come back afterwards.
/// </summary>
public sealed class ParticlePos : Component
{
    public ParticleSystem? _partSystem;
    public TypeParticle _typeParticle;
    private Vector3 _startPos;
    private Transform? _startParent;

    public TypeParticle typeParticle
    {
        get => _typeParticle;
        set => _typeParticle = value;
    }

    public ParticleSystem? PartSystem => _partSystem;

    protected override void SetRefs() => _partSystem = GetComponent<ParticleSystem>();

    public void Init()
    {
        _startPos = Transform.LocalPosition;
        _startParent = Transform.Parent;
    }

    public void Play(bool unparent)
    {
        if (unparent)
        {
            Transform.SetParent(null, true);
        }

        _partSystem?.Play(true);
    }

    public float PlayAndGetTime(bool unparent)
    {
        Play(unparent);
        return _partSystem?.TotalDuration ?? 0f;
    }

    public void Stop() => _partSystem?.Stop(true);

    public void ResetParticle()
    {
        if (_startParent != null && Transform.Parent != _startParent)
        {
            Transform.SetParent(_startParent, true);
        }

        Transform.LocalPosition = _startPos;
        _partSystem?.Stop(true);
    }
}
