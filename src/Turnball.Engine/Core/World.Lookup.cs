using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Lookups over every loaded object, active or not, in hierarchy order.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _findWalk = new();

    /// <summary>What a lookup does with each object of the walk; true ends the walk.</summary>
    private interface IObjectQuery
    {
        bool Visit(SceneObject so);
    }

    private interface IObjectTest
    {
        bool Matches(SceneObject so);
    }

    /// <summary>Every loaded object, depth-first in hierarchy order.</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        CollectDepthFirst(_roots, list);
        return list;
    }

    public SceneObject? FindByName(string name, bool includeInactive = true) => FirstObject(new NameIs(name), includeInactive);

    public SceneObject? FindWithTag(string tag, bool includeInactive = true) => FirstObject(new TagIs(tag), includeInactive);

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = true) => EveryObject(new TagIs(tag), includeInactive);

    public List<SceneObject> FindAllInLayer(int layer, bool includeInactive = true) => EveryObject(new LayerIs(layer), includeInactive);

    /// <summary>The first component of a type in hierarchy order: active and enabled only, or any.</summary>
    public T? FindFirstComponent<T>(bool includeInactive = false)
        where T : class
    {
        var query = new ComponentsOf<T>(includeInactive, null);
        Walk(ref query, includeInactive);
        return query.First;
    }

    public List<T> FindAllComponents<T>(bool includeInactive = false)
        where T : class
    {
        var query = new ComponentsOf<T>(includeInactive, new List<T>());
        Walk(ref query, includeInactive);
        return query.All!;
    }

    private SceneObject? FirstObject<TTest>(TTest test, bool includeInactive)
        where TTest : struct, IObjectTest
    {
        var query = new ObjectsWhere<TTest>(test, null);
        Walk(ref query, includeInactive);
        return query.First;
    }

    private List<SceneObject> EveryObject<TTest>(TTest test, bool includeInactive)
        where TTest : struct, IObjectTest
    {
        var query = new ObjectsWhere<TTest>(test, new List<SceneObject>());
        Walk(ref query, includeInactive);
        return query.All!;
    }

    /// <summary>
    /// The one walk every lookup takes. The queries are structs and the walk reuses one list (they run no
    /// game code while it is walked), so a lookup made during play allocates nothing of its own.
    /// </summary>
    private void Walk<TQuery>(ref TQuery query, bool includeInactive)
        where TQuery : struct, IObjectQuery
    {
        CollectDepthFirst(_roots, _findWalk);
        foreach (var so in _findWalk)
        {
            if ((includeInactive || so.ActiveInHierarchy) && query.Visit(so))
            {
                return;
            }
        }
    }

    private readonly struct NameIs(string name) : IObjectTest
    {
        public bool Matches(SceneObject so) => so.Name == name;
    }

    private readonly struct TagIs(string tag) : IObjectTest
    {
        public bool Matches(SceneObject so) => so.Tag == tag;
    }

    private readonly struct LayerIs(int layer) : IObjectTest
    {
        public bool Matches(SceneObject so) => so.Layer == layer;
    }

    /// <summary>The first object that passes the test, or every one when given a list.</summary>
    private struct ObjectsWhere<TTest>(TTest test, List<SceneObject>? all) : IObjectQuery
        where TTest : struct, IObjectTest
    {
        public SceneObject? First { get; private set; }

        public readonly List<SceneObject>? All => all;

        public bool Visit(SceneObject so)
        {
            if (!test.Matches(so))
            {
                return false;
            }

            if (all is null)
            {
                First = so;
                return true;
            }

            all.Add(so);
            return false;
        }
    }

    /// <summary>The first live component of a type, or every one when given a list; disabled ones only when asked.</summary>
    private struct ComponentsOf<T>(bool includeDisabled, List<T>? all) : IObjectQuery
        where T : class
    {
        public T? First { get; private set; }

        public readonly List<T>? All => all;

        public bool Visit(SceneObject so)
        {
            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T t || c.IsDestroyed || !(includeDisabled || c.Enabled))
                {
                    continue;
                }

                if (all is null)
                {
                    First = t;
                    return true;
                }

                all.Add(t);
            }

            return false;
        }
    }
}
