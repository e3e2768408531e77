using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Game.Match;

/// <summary>
/// The effects of a piece, found by kind among its children. Asking for a kind the piece lacks
/// simply shows nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    public Dictionary<TypeParticle, ParticlePos> _particleDictionary = new();

    public IReadOnlyDictionary<TypeParticle, ParticlePos> Particles => _particleDictionary;

    protected override void SetRefs()
    {
        _particleDictionary = new Dictionary<TypeParticle, ParticlePos>();
        var found = new List<ParticlePos>();
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(found, true);
        }

        foreach (var pos in found)
        {
            if (!_particleDictionary.TryAdd(pos.typeParticle, pos))
            {
                Log.Warning($"Duplicate TypeParticle '{pos.typeParticle}' found in children.");
            }
        }
    }

    protected override void OnEnabled()
    {
        foreach (var pos in _particleDictionary.Values)
        {
            pos.Init();
        }
    }

    public float PlayParticle(TypeParticle type, bool upnparent) =>
        _particleDictionary.TryGetValue(type, out var pos) && pos != null ? pos.PlayAndGetTime(upnparent) : 0f;

    public void StopParticle(TypeParticle type)
    {
        if (_particleDictionary.TryGetValue(type, out var pos) && pos != null)
        {
            pos.Stop();
        }
    }

    /// <summary>Back under the piece at its recorded spot, stopped. The parent argument is not used.</summary>
    public void ResetParticle(TypeParticle type, Transform? parent)
    {
        _ = parent;
        if (_particleDictionary.TryGetValue(type, out var pos) && pos != null)
        {
            pos.ResetParticle();
        }
    }
}
