using System.Collections;
using System.Reflection;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.UI;
using Turnball.Game.Util;

namespace Turnball.Content.Tests;

/// <summary>
/// The reference pass on the whole game scene: every component gets it once, when the build ends; copies
/// made from templates during play get none and keep their template's references, pointed at themselves.
/// </summary>
[Collection("World")]
public sealed class GameSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameLength = 0.02f };

    public GameSceneTests()
    {
        _host.World.Screen.Resize(540, 960);

        // Level 4 has the gifts and the bubble gum this needs.
        GameScene.Build(_host.World, new GameOptions { Level = 4, Seed = 7 });
    }

    public void Dispose() => _host.Dispose();

    private static Level Level => LevelManager.Instance.CurrentLevel!;

    private static Level Level4 => LevelManager.Instance.Levels[3];

    [Fact]
    public void OnlyTheLevelsPlayedAreBuiltAndEachAsItWouldHaveBeenAtTheStart()
    {
        var levels = LevelManager.Instance.Levels;
        Assert.All(levels, l => Assert.False(l.IsBuilt));
        Assert.All(levels, l => Assert.Equal(2, l.SceneObject.Transform.ChildCount + l.SceneObject.Components.Count));
        _host.Step(3);
        Assert.Equal([3], Enumerable.Range(0, levels.Count).Where(i => levels[i].IsBuilt));

        // Built later on its own, a level is the one a whole build makes: the same objects and components (its
        // generators are seeded by their place, not by when they were made), so a seeded run plays the same game
        // however its levels were built.
        var holder = new SceneObject("Whole");
        var builder = new Turnball.Content.Levels.LevelSceneBuilder(new Turnball.Content.Art.MatchMaterials());
        foreach (var (data, level) in Turnball.Content.Levels.LevelLoader.LoadFolder(Turnball.Content.Levels.LevelLoader.DefaultFolder).Zip(levels))
        {
            var whole = builder.Build(data, holder.Transform);
            if (!level.IsBuilt)
            {
                level.EnsureBuilt();
                Assert.Equal(Shape(whole), Shape(level.SceneObject));
            }
        }
    }

    /// <summary>Every object under the root: its place, position, switch and components, in hierarchy order.</summary>
    private static List<string> Shape(SceneObject root)
    {
        var lines = new List<string>();
        void Add(SceneObject so, string at)
        {
            // The root's own switch is the level manager's to set.
            var on = ReferenceEquals(so, root) || so.ActiveSelf;
            lines.Add($"{at} {so.Transform.LocalPosition} {on}: {string.Join(",", so.Components.Select(c => c.GetType().Name))}");
            for (var i = 0; i < so.Transform.ChildCount; i++)
            {
                var child = so.Transform.GetChild(i).SceneObject;
                Add(child, at + "/" + child.Name);
            }
        }

        Add(root, "");
        return lines;
    }

    [Fact]
    public void EveryComponentGetsTheReferencePassExactlyOnceAndCopiesMadeInPlayNone()
    {
        // The level played is built as it loads, a frame after the scene.
        Assert.False(Level4.IsBuilt);
        _host.Step(3);
        Assert.True(Level4.IsBuilt);
        var built = Components();

        // The wallet's coins are copied from a template while the scene is built, so they are part of it.
        Assert.Contains(built, c => c is CollectableVisualPart);
        Assert.Empty(Misses(built, 1));

        KickOffAndCopyTemplates();

        var copies = Components().Except(built).ToList();
        Assert.Contains(copies, c => c is BusterGift);
        Assert.Contains(copies, c => c is BubbleGum);
        Assert.Empty(Misses(copies, 0));
        Assert.Empty(Misses(built.Where(c => !c.IsDestroyed), 1));
    }

    [Fact]
    public void CopiesMadeInPlayPointAtTheirOwnPartsWhereTheirTemplatesPointAtTheirs()
    {
        KickOffAndCopyTemplates();
        var gifts = Level.busterGiftSpawner!;
        var gum = Level.GetComponent<BubbleGumSpawner>()!;

        Assert.Empty(Strays(gifts._busterGiftTemplate!, gifts.Gifts[0].SceneObject));
        Assert.Empty(Strays(gum._bubbleGumTemplate!, gum.InstantiatedBubbleGum!));
    }

    [Fact]
    public void ARunWithoutAWindowPaintsNoPicture()
    {
        KickOffAndCopyTemplates();
        var painted = new List<string>();
        foreach (var so in _host.World.AllObjects())
        {
            foreach (var c in so.Components)
            {
                var picture = c switch
                {
                    MeshRenderer r => r.Material?.Picture,
                    Image i => i.Picture,
                    _ => null,
                };
                if (picture is { IsRealized: true })
                {
                    painted.Add($"{Path(so)}: {picture.Name}");
                }
            }
        }

        Assert.Empty(painted);
    }

    /// <summary>As after the play tap, then a gift and a gum patch made from their templates and a second of play.</summary>
    private void KickOffAndCopyTemplates()
    {
        _host.Step(3);
        PopupManager.Instance.GetComponentInChildren<Popup_LevelStart>(true)!.Close(true);
        PopupManager.Instance.Open<Popup_Game>();
        _host.StepSeconds(1f);
        Level.busterGiftSpawner!.Spawn();
        Level.GetComponent<BubbleGumSpawner>()!.InstantiateBubbleGum(Level.Transform.Position);
        _host.StepSeconds(1f);
    }

    private List<Component> Components()
    {
        var all = new List<Component>();
        foreach (var so in _host.World.AllObjects())
        {
            all.AddRange(so.Components);
        }

        return all;
    }

    private static List<string> Misses(IEnumerable<Component> components, int calls) =>
        components.Where(c => c.SetRefsCalls != calls).Select(c => $"{Path(c.SceneObject)} {c.GetType().Name}: {c.SetRefsCalls}").ToList();

    private static string Path(SceneObject so) =>
        so.Transform.Parent is { } parent ? Path(parent.SceneObject) + "/" + so.Name : so.Name;

    /// <summary>
    /// Every reference of the copy's components (fields, and entries of arrays, lists and dictionaries)
    /// whose counterpart in the template points inside the template, and which does not point at the
    /// matching part of the copy.
    /// </summary>
    private static List<string> Strays(SceneObject template, SceneObject copy)
    {
        var inTemplate = Parts(template);
        var inCopy = Parts(copy);
        var strays = new List<string>();
        foreach (var (part, key) in inTemplate)
        {
            if (part is not Component source)
            {
                continue;
            }

            var copied = (Component)inCopy.First(p => p.Value == key).Key;
            for (var type = source.GetType(); type != typeof(Component); type = type.BaseType!)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    foreach (var (was, now) in Pairs(field.GetValue(source), field.GetValue(copied)))
                    {
                        if (was is not null && inTemplate.TryGetValue(was, out var wanted) && !(now is not null && inCopy.TryGetValue(now, out var got) && got == wanted))
                        {
                            strays.Add($"{key} {field.Name}: {wanted}");
                        }
                    }
                }
            }
        }

        return strays;
    }

    /// <summary>Each object, transform and component under the root, by its place in the tree.</summary>
    private static Dictionary<object, string> Parts(SceneObject root)
    {
        var parts = new Dictionary<object, string>();
        void Add(SceneObject so, string at)
        {
            parts[so] = at;
            parts[so.Transform] = at + " transform";
            for (var i = 0; i < so.Components.Count; i++)
            {
                parts[so.Components[i]] = $"{at} {so.Components[i].GetType().Name} {i}";
            }

            for (var i = 0; i < so.Transform.ChildCount; i++)
            {
                Add(so.Transform.GetChild(i).SceneObject, $"{at}/{i}");
            }
        }

        Add(root, ".");
        return parts;
    }

    private static IEnumerable<(object? Was, object? Now)> Pairs(object? was, object? now)
    {
        if (was is IDictionary wasMap && now is IDictionary nowMap)
        {
            foreach (DictionaryEntry entry in wasMap)
            {
                yield return (entry.Value, nowMap.Contains(entry.Key) ? nowMap[entry.Key] : null);
            }
        }
        else if (was is IList wasList && now is IList nowList)
        {
            for (var i = 0; i < wasList.Count; i++)
            {
                yield return (wasList[i], i < nowList.Count ? nowList[i] : null);
            }
        }
        else
        {
            yield return (was, now);
        }
    }
}
