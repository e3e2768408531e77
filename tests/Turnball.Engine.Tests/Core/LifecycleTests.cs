/*
 * Checks the order in which component hooks run as objects are built, switched, stepped and
 * destroyed, then how templates are copied, how the world's lookups treat inactive objects, and
 * that lookups and switching allocate no memory. Order is tested with probes that write to one
 * shared journal, which a test clears before each phase and compares as a whole list. Hooks are
 * held back until Build returns, so tests that create objects directly first run an empty Build.
 */
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Core;

[Collection("World")]
public sealed class LifecycleTests
{
    /// <summary>
    /// Writes its Id and the hook's name for every hook. Journal has no usable default, so it must
    /// be set before the first hook runs, which is why tests pass it in the initialiser given to
    /// AddComponent.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Runs just after the update entry is written, letting a test change the scene in the
        /// middle of a frame.
        /// </summary>
        public Action<Probe>? OnUpdateAction;

        protected override void OnCreated() => Journal.Add($"{Id}.created");

        protected override void OnEnabled() => Journal.Add($"{Id}.enable");

        protected override void OnFirstFrame() => Journal.Add($"{Id}.first");

        protected override void OnStep() => Journal.Add($"{Id}.step");

        protected override void OnUpdate()
        {
            Journal.Add($"{Id}.update");
            OnUpdateAction?.Invoke(this);
        }

        protected override void OnAfterUpdate() => Journal.Add($"{Id}.after");

        protected override void OnDisabled() => Journal.Add($"{Id}.disable");

        protected override void OnDestroyed() => Journal.Add($"{Id}.destroy");
    }

    [Fact]
    public void HooksRunInHierarchyOrderAcrossActivationAndDestroyInTheMiddleOfAFrame()
    {
        // One physics step per frame, so each probe has a single step entry in each list.
        using var host = new HeadlessHost { FrameLength = 0.02f };
        var journal = new List<string>();
        Probe a = null!, b = null!, c = null!;
        host.Build(w =>
        {
            var root = new SceneObject("root");
            a = root.AddComponent(new Probe { Journal = journal, Id = "a" });
            var child = new SceneObject("child", root.Transform);
            b = child.AddComponent(new Probe { Journal = journal, Id = "b" });
            var grandchild = new SceneObject("grandchild", child.Transform);
            c = grandchild.AddComponent(new Probe { Journal = journal, Id = "c" });
            Assert.Empty(journal); // nothing runs while the scene is being built
        });

        // Each component is created and enabled before the next one's turn, parents before
        // children.
        Assert.Equal(["a.created", "a.enable", "b.created", "b.enable", "c.created", "c.enable"], journal);

        journal.Clear();
        host.Step();
        // Each phase runs through the whole hierarchy before the next phase starts; the
        // first-frame hooks come before the physics step.
        Assert.Equal(
            ["a.first", "b.first", "c.first", "a.step", "b.step", "c.step", "a.update", "b.update", "c.update", "a.after", "b.after", "c.after"],
            journal);

        // Mid-frame: a's update switches the child off; b and c must not update afterwards this frame.
        journal.Clear();
        a.OnUpdateAction = p =>
        {
            b.SceneObject.SetActive(false);
            // Clears itself so that the action runs in this frame only.
            p.OnUpdateAction = null;
        };
        host.Step();
        // The disable hooks run at once, inside a's update. The physics steps had already
        // happened, so b and c still have theirs, but no update or after entry.
        Assert.Equal(["a.step", "b.step", "c.step", "a.update", "b.disable", "c.disable", "a.after"], journal);

        // Reactivation: enable hooks again, no second creation or first frame.
        journal.Clear();
        b.SceneObject.SetActive(true);
        // The enable hooks run within SetActive, before any frame is stepped.
        Assert.Equal(["b.enable", "c.enable"], journal);

        // Destroy in the middle of a frame: deferred to the end of the frame, children included.
        journal.Clear();
        a.OnUpdateAction = p =>
        {
            SceneObject.Destroy(b.SceneObject);
            p.OnUpdateAction = null;
        };
        host.Step();
        // Because destruction waits, b and c still get their full update and after-update. Then
        // the whole branch is disabled before the first destroy hook runs.
        Assert.Equal(
            ["a.step", "b.step", "c.step", "a.update", "b.update", "c.update", "a.after", "b.after", "c.after", "b.disable", "c.disable", "b.destroy", "c.destroy"],
            journal);
        Assert.True(b.SceneObject == null);
        // The parent must let go of the destroyed child as well.
        Assert.Equal(0, a.Transform.ChildCount);
    }

    [Fact]
    public void ComponentsAddedToAnInactiveObjectWaitForActivation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(_ => { });
        var so = new SceneObject("late");
        so.SetActive(false);
        // Two switches hold this probe back, the inactive object and its own Enabled; the steps
        // below release them one at a time.
        var p = so.AddComponent(new Probe { Journal = journal, Id = "p", Enabled = false });
        Assert.Empty(journal);
        so.SetActive(true);
        Assert.Equal(["p.created"], journal); // created on first activation; disabled, so no enable hook
        p.Enabled = true;
        // Enabling adds only the enable hook; the creation hook is not repeated.
        Assert.Equal(["p.created", "p.enable"], journal);
        host.Step();
        // The first-frame hook waits for a step, even though the component was enabled earlier.
        Assert.Equal("p.first", journal[2]);
    }

    [Fact]
    public void TemplateCopiesGetTheirOwnComponentsAndRemappedReferences()
    {
        using var host = new HeadlessHost();
        host.Build(_ => { });
        var journal = new List<string>();
        var template = new SceneObject("template");
        var child = new SceneObject("child", template.Transform);
        var probe = template.AddComponent(new Probe { Journal = journal, Id = "t" });
        var linker = template.AddComponent<Linker>();
        // Both links point inside the template, one directly and one through a list, so a plain
        // copy of the fields would leave the copy tied to the template's child and probe.
        linker.Target = child;
        linker.Probes.Add(probe);

        var copy = SceneObject.Instantiate(template);
        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, copiedLinker);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copiedLinker.Target);
        // The list must be a new one too; if it were shared, adding to the copy's list would
        // change the template.
        Assert.NotSame(linker.Probes, copiedLinker.Probes);
        Assert.Same(copy.GetComponent<Probe>(), copiedLinker.Probes[0]);
        Assert.Contains("t.created", journal);
    }

    /// <summary>
    /// Has no hooks of its own, so other tests also use it as a quiet component to find or to
    /// switch.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public List<Probe> Probes = new();
    }

    [Fact]
    public void LookupsSeeInactiveObjectsWhenAsked()
    {
        using var host = new HeadlessHost();
        host.Build(_ =>
        {
            var a = new SceneObject("a") { Tag = "Border" };
            var hidden = new SceneObject("hidden", a.Transform) { Layer = 5 };
            hidden.AddComponent<Linker>();
            hidden.SetActive(false);
        });
        var world = host.World;
        // The defaults differ: lookup by name sees inactive objects unless told not to, while the
        // component lookup below skips them unless asked.
        Assert.NotNull(world.FindByName("hidden"));
        Assert.Null(world.FindByName("hidden", includeInactive: false));
        Assert.Null(world.FindFirstComponent<Linker>());
        Assert.NotNull(world.FindFirstComponent<Linker>(includeInactive: true));
        Assert.Single(world.FindAllWithTag("Border"));
        // The only object in layer 5 is the inactive one, so this lookup includes inactive objects
        // without being asked.
        Assert.Single(world.FindAllInLayer(5));
    }

    [Fact]
    public void LookupsOfOneObjectOrComponentAllocateNothing()
    {
        using var host = new HeadlessHost();
        host.Build(_ =>
        {
            // Forty objects stand before the wanted one, so each lookup has a real walk to make.
            for (var i = 0; i < 20; i++)
            {
                var row = new SceneObject("row" + i) { Tag = "Row" };
                new SceneObject("cell", row.Transform).AddComponent<Linker>();
            }

            // The probe's creation hook writes to the journal once the build ends, so it needs a
            // list even though nobody reads it.
            new SceneObject("last") { Tag = "Last" }.AddComponent<Probe>().Journal = new List<string>();
        });
        var world = host.World;

        // The first round sizes the walk's list and compiles the lookups; the second is measured.
        SceneObject? byName = null, byTag = null;
        Probe? probe = null;
        var before = 0L;
        for (var round = 0; round < 2; round++)
        {
            // Overwritten in each round, so the difference checked below covers the second round
            // only.
            before = GC.GetAllocatedBytesForCurrentThread();
            byName = world.FindByName("last");
            byTag = world.FindWithTag("Last");
            probe = world.FindFirstComponent<Probe>();
        }

        // Comes before the other assertions, so that nothing they allocate is counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(byName);
        Assert.Same(byName, byTag);
        Assert.Same(byName.GetComponent<Probe>(), probe);
    }

    /// <summary>Switches its target off and on again every frame, as a ring or a button shown and hidden in play.</summary>
    private sealed class Blinker : Component
    {
        public SceneObject Target = null!;

        protected override void OnUpdate() => Target.SetActive(!Target.ActiveSelf);
    }

    [Fact]
    public void SwitchingObjectsOnAndOffInPlayAllocatesNothing()
    {
        using var host = new HeadlessHost { FrameLength = 0.02f };
        SceneObject shown = null!;
        host.Build(_ =>
        {
            shown = new SceneObject("shown");
            shown.AddComponent(new Linker());
            var child = new SceneObject("child", shown.Transform);
            child.AddComponent(new Linker());
            // An object that is already inactive below the switched branch, so the walk meets one
            // whose own switch is off.
            new SceneObject("hidden", child.Transform).SetActive(false);
            // The blinker stands outside the branch it switches; below it, the first switch-off
            // would stop its own updates.
            new SceneObject("blinker").AddComponent(new Blinker { Target = shown });
        });

        // The first frames size the snapshots the switch walks; 600 more are measured.
        host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 610 frames are an even number of switches, so the object ends as it began, active. An
        // odd count would leave it off and fail here.
        Assert.True(shown.ActiveSelf);
        Assert.True(shown.Transform.GetChild(0).SceneObject.GetComponent<Linker>()!.IsActiveAndEnabled);
    }
}
