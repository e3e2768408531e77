/*
 * Checks the name lookup FindDeepChild on small object trees, both the plain form and the one that
 * asks for a type. The trees are built by hand while a headless host, made anew for each test, is
 * alive, and it is told in advance about the error one test provokes.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Util.Extensions;

[Collection("World")]
public sealed class FindingChildExtensionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void ADirectChildWinsOverAnEarlierDeeperOne()
    {
        var root = new SceneObject("Root");
        var branch = new SceneObject("Branch", root.Transform);
        var deep = new SceneObject("Target", branch.Transform);
        var direct = new SceneObject("Target", root.Transform);

        // Branch comes first and holds a Target too, so a plain depth-first search would return
        // the deep one here.
        Assert.Same(direct, root.FindDeepChild("Target"));
        Assert.Same(deep, branch.FindDeepChild("Target"));
        Assert.Null(root.FindDeepChild("Missing"));
        // Called as an extension on null, the lookup returns null instead of throwing.
        Assert.Null(((SceneObject?)null).FindDeepChild("Target"));
    }

    [Fact]
    public void TypedLookupReportsAChildWithoutTheComponent()
    {
        var root = new SceneObject("Panel");
        var child = new SceneObject("Icon", root.Transform);
        // Announces the error before the lookup that logs it.
        _host.ExpectErrors("FindDeepChild didn't find: 'Icon'");
        using var log = Log.Capture();

        Assert.Null(root.FindDeepChild<Marker>("Icon"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("FindDeepChild didn't find: 'Icon'", StringComparison.Ordinal) && m.Contains("'Panel'", StringComparison.Ordinal));

        var marker = child.AddComponent<Marker>();
        Assert.Same(marker, root.FindDeepChild<Marker>("Icon"));
        // SceneObject is not a component, yet asking for it returns the child itself.
        Assert.Same(child, root.FindDeepChild<SceneObject>("Icon"));
    }
}
