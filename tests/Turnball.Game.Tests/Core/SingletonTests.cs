/*
 * Pins down the rules of the Singleton base class through a small probe component. Asking for the
 * instance finds one in the scene or creates a named object for it, a duplicate removes itself,
 * and a destroyed instance is replaced on the next request. The instance is held statically per
 * component type, so every test works in the fresh host of its own test class instance, which is
 * disposed afterwards.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class ProbeManager : Singleton<ProbeManager>
    {
        /// <summary>
        /// Counts how often OnAwakeEvent ran, which tells the accepted instance (1) from a rejected
        /// duplicate (0).
        /// </summary>
        public int Awakened;

        protected override void OnAwakeEvent()
        {
            base.OnAwakeEvent();
            Awakened++;
        }
    }

    [Fact]
    public void AskingWithNothingInTheSceneCreatesOneNamedInstanceAndLogsOnce()
    {
        Assert.True(Singleton<ProbeManager>.IsInstanceNull);
        // The same question is asked twice because a first query that created an instance would
        // make the second one return false.
        Assert.True(ProbeManager.IsInstanceNull, "asking must not create");
        using var log = Log.Capture();

        var first = ProbeManager.Instance;
        var second = ProbeManager.Instance;

        Assert.Same(first, second);
        Assert.Equal("[Singleton] ProbeManager", first.SceneObject.Name);
        Assert.Equal(1, first.Awakened);
        // The filter keeps only singleton messages, so other info lines cannot break the test,
        // while a second creation message would.
        Assert.Equal(
            ["[Singleton] An instance of 'ProbeManager' was created: [Singleton] ProbeManager"],
            log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Singleton]", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondComponentRemovesItsOwnObjectAndTheFirstStays()
    {
        ProbeManager? a = null;
        ProbeManager? b = null;
        _host.Build(_ =>
        {
            a = new SceneObject("A").AddComponent<ProbeManager>();
            b = new SceneObject("B").AddComponent<ProbeManager>();
        });
        // A frame runs before the checks, so they hold whether an object is removed at once or at
        // the end of the frame.
        _host.Step();

        Assert.Same(a, ProbeManager.Instance);
        Assert.True(b!.SceneObject.IsDestroyed);
        Assert.Equal(1, a!.Awakened);
        // Zero shows that the duplicate was turned away before its awake event, so set-up code
        // placed there does not run twice.
        Assert.Equal(0, b.Awakened);
    }

    [Fact]
    public void AnInstanceAlreadyInTheSceneIsFoundNotCreated()
    {
        ProbeManager? placed = null;
        _host.Build(_ => placed = new SceneObject("Managers").AddComponent<ProbeManager>());
        ProbeManager.Instance.IsSingletonLogsEnabled = true;

        Assert.Same(placed, ProbeManager.Instance);
        // This is the name a created instance would carry, so finding nothing proves that the
        // placed component was used.
        Assert.Null(_host.World.FindByName("[Singleton] ProbeManager"));
    }

    [Fact]
    public void ADestroyedInstanceIsReplacedOnTheNextRequest()
    {
        var first = ProbeManager.Instance;
        SceneObject.Destroy(first.SceneObject);
        _host.Step();

        Assert.True(ProbeManager.IsInstanceNull);
        Assert.NotSame(first, ProbeManager.Instance);
    }
}
