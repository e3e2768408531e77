using Turnball.Engine.Core;

namespace Turnball.Engine.Input;

/// <summary>
/// The world's input sources, read bottom up once per host frame (step 1), each writing over what the
/// ones under it left: the device, then scripts, then self-play. Every way input enters the game goes
/// through here.
/// </summary>
public sealed class InputStack
{
    private readonly List<(InputLayer Layer, IInputSource Source)> _sources = new();

    public int Count => _sources.Count;

    /// <summary>Adds a source on top of its layer (after the ones already there).</summary>
    public void Add(InputLayer layer, IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var at = _sources.Count;
        while (at > 0 && _sources[at - 1].Layer > layer)
        {
            at--;
        }

        _sources.Insert(at, (layer, source));
    }

    public bool Remove(IInputSource source)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            if (ReferenceEquals(_sources[i].Source, source))
            {
                _sources.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public bool Contains(IInputSource source)
    {
        foreach (var (_, s) in _sources)
        {
            if (ReferenceEquals(s, source))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One frame's read: every source in order, those under a pointer-taking source told so.</summary>
    public void Read(World world)
    {
        var taker = -1;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].Source.TakesPointer)
            {
                taker = i;
                break;
            }
        }

        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Source.Read(world, i < taker);
        }
    }
}
