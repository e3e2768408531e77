namespace Turnball.Engine.Core;

/// <summary>
/// A read-only look at a list the engine keeps up to date: count, index and foreach, all without
/// allocating, so a renderer can walk it every frame but only the engine changes it.
/// </summary>
public readonly struct ListView<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
}
