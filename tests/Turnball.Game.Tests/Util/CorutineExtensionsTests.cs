/*
 * Checks the extension methods that run a callback from a component after a frame, after a time or
 * when a condition ends. The coroutine tests make an Owner on a scene object and move time on by
 * stepping the headless host. The background test awaits tasks and steps no host.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Util;

[Collection("World")]
public sealed class CorutineExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
    }

    private static Owner MakeOwner(bool active = true)
    {
        var so = new SceneObject("Owner");
        var owner = so.AddComponent<Owner>();
        so.SetActive(active);
        return owner;
    }

    [Fact]
    public void NothingStartsOnASwitchedOffObject()
    {
        var owner = MakeOwner(active: false);
        var called = false;

        // An inactive owner gets null back instead of a handle, and five frames later the callback
        // has still not run.
        Assert.Null(owner.WaitFrame(() => called = true));
        _host.Step(5);
        Assert.False(called);
    }

    [Fact]
    public void WaitFrameRunsRightAfterTheNextPhysicsStep()
    {
        var owner = MakeOwner();
        var calls = 0;
        Assert.NotNull(owner.WaitFrame(() => calls++));

        // A frame shorter than the fixed step has no physics step yet.
        _host.Step(1, 0.01f);
        Assert.Equal(0, calls);
        // 0.01 s and 0.015 s add up to 0.025 s, enough for the first physics step. The callback
        // runs then, and the later frames don't repeat it.
        _host.Step(1, 0.015f);
        Assert.Equal(1, calls);
        _host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WhileScriptWithAFalseConditionEndsAtOnce()
    {
        var owner = MakeOwner();
        var after = 0;
        var during = 0;

        owner.WaitWhileScript(() => false, () => after++, () => during++);

        // The host is not stepped before the checks, so the end callback must have run inside the
        // call itself.
        Assert.Equal(1, after);
        Assert.Equal(0, during);
    }

    [Fact]
    public void StopAllCancelsAPendingWait()
    {
        var owner = MakeOwner();
        var called = false;
        owner.WaitSecond(0.5f, () => called = true);

        owner.StopAll();
        _host.StepSeconds(1f);

        Assert.False(called);
    }

    [Fact]
    public async Task BackgroundWaitEndsWhenTheConditionChangesAndFailsOnTimeOut()
    {
        await CorutineExtensions.WaitWhile(() => false, 5, 1000);
        // This condition never turns true, so only the timeout can end the wait.
        await Assert.ThrowsAsync<TimeoutException>(() => CorutineExtensions.WaitUntil(() => false, frequency: 5, timeout: 50));
    }
}
