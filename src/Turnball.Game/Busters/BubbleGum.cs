using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Busters;

/// <summary>
/// A sticky patch on the pitch (a trigger volume): a piece inside it is held still; each piece that
/// steps in splashes it, with a sound when no splash was already running.
/// </summary>
public sealed class BubbleGum : Component
{
    public ParticleSystem? _splash;

    private static AudioVariablesEditor audio => MatchConfig.Audio;

    protected override void SetRefs() => _splash = GetComponentInChildren<ParticleSystem>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<IBubbleGum>() is null)
        {
            return;
        }

        if (_splash == null)
        {
            audio.InBubbleGum();
            return;
        }

        if (_splash.IsPlaying)
        {
            _splash.Stop();
            _splash.Clear();
            _splash.Play();
            return;
        }

        _splash.Play();
        audio.InBubbleGum();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.GetComponent<IBubbleGum>() is { } piece)
        {
            piece.StateOnBubbleGum();
        }
    }
}
