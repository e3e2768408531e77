/*
 * Pins down two kinds of equality on engine objects: == and != treat a destroyed object as null,
 * while Equals and GetHashCode go by identity. Lists, dictionaries and sets rely on the second
 * kind, so they must still tell two destroyed objects apart. The tests build three objects in a
 * headless host, destroy the first two, step one frame and then compare. Two destroyed objects are
 * needed, since with one alone a mix-up could not show.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Core;

[Collection("World")]
public sealed class EngineObjectEqualityTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>Three objects with a component each, the first two destroyed (in that order) and the frame ended.</summary>
    private static (SceneObject[] Objects, Marker[] Markers) BuildAndDestroyTwo(HeadlessHost host)
    {
        SceneObject[] objects = [];
        Marker[] markers = [];
        host.Build(_ =>
        {
            objects = [new SceneObject("a"), new SceneObject("b"), new SceneObject("c")];
            markers = [.. objects.Select(o => o.AddComponent<Marker>())];
        });
        SceneObject.Destroy(objects[0]);
        SceneObject.Destroy(objects[1]);
        // Ends the frame in which the objects were destroyed; the check after it also proves that
        // the components went with their objects.
        host.Step();
        Assert.True(objects[0].IsDestroyed && objects[1].IsDestroyed && markers[0].IsDestroyed && markers[1].IsDestroyed);
        return (objects, markers);
    }

    [Fact]
    public void RemovingOneDestroyedObjectFromAListLeavesTheOtherDestroyedOne()
    {
        using var host = new HeadlessHost();
        var (objects, markers) = BuildAndDestroyTwo(host);

        var list = new List<SceneObject>(objects);
        // The second object is removed on purpose: if destroyed objects were equal to each other,
        // Remove would stop at index 0 and take the wrong one.
        Assert.True(list.Remove(objects[1]));
        Assert.Equal(2, list.Count);
        Assert.Same(objects[0], list[0]);
        Assert.Same(objects[2], list[1]);
        Assert.Equal(-1, list.IndexOf(objects[1]));
        Assert.Equal(0, list.IndexOf(objects[0]));

        var components = new List<Component>(markers);
        // Components have to follow the same rule as scene objects, so the check is repeated on
        // them.
        Assert.True(components.Remove(markers[1]));
        Assert.Equal([markers[0], markers[2]], components);
        Assert.DoesNotContain(markers[1], components);
    }

    [Fact]
    public void DictionariesAndSetsKeyedByObjectsSurviveTheirDestruction()
    {
        using var host = new HeadlessHost();
        SceneObject[] objects = [];
        host.Build(_ => objects = [new SceneObject("a"), new SceneObject("b"), new SceneObject("c")]);
        // The keys go in while the objects are alive, so a hash code that changed on destruction
        // would make the later lookups fail.
        var names = objects.ToDictionary(o => o, o => o.Name);
        var set = new HashSet<EngineObject>(objects);

        SceneObject.Destroy(objects[0]);
        SceneObject.Destroy(objects[1]);
        host.Step();

        // Every key is still found and still maps to its own value; removing one leaves the others.
        foreach (var o in objects)
        {
            Assert.Equal(o.Name, names[o]);
            Assert.Contains(o, set);
        }

        Assert.True(names.Remove(objects[1]));
        Assert.True(set.Remove(objects[1]));
        Assert.Equal("a", names[objects[0]]);
        Assert.Contains(objects[0], set);
        // The removed key must not match the other destroyed object, which is still in the
        // dictionary.
        Assert.False(names.ContainsKey(objects[1]));
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void EqualityOperatorsStillTreatADestroyedObjectAsMissing()
    {
        using var host = new HeadlessHost();
        var (objects, markers) = BuildAndDestroyTwo(host);
        SceneObject? missing = null;

        // The game's checks: a destroyed object reads as null with == and !=.
        Assert.True(objects[0] == null);
        Assert.False(objects[0] != null);
        Assert.True(markers[1] == null);
        Assert.True(objects[2] != null);
        // Compares with a null variable as well as the literal, so both ways of writing the check
        // give the same answer.
        Assert.True(objects[0] == missing);
        Assert.False(objects[2] == missing);

        // Equals is identity: a destroyed object is itself, not null, and not another destroyed object.
        Assert.True(objects[0].Equals(objects[0]));
        Assert.False(objects[0].Equals(null));
        // Both are destroyed and so both equal null under ==, yet Equals must keep them apart.
        Assert.False(objects[0].Equals(objects[1]));
        Assert.False(objects[2].Equals(objects[1]));
        Assert.Equal(objects[0].GetHashCode(), objects[0].GetHashCode());
    }
}
