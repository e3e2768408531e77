using System.Collections;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Game.Util;

/// <summary>
/// One-line ways to run something later on a component's own timed routine, so it stops with the
/// component. Nothing starts on a component whose own object is switched off.
/// </summary>
public static class CorutineExtensions
{
    public static Routine? WaitSecond(this Component owner, float seconds, Action? action) =>
        Start(owner, Once(Wait.Seconds(seconds), action));

    public static Routine? WaitRealSecond(this Component owner, float seconds, Action? action) =>
        Start(owner, Once(Wait.RealSeconds(seconds), action));

    /// <summary>Right after the next physics step has run.</summary>
    public static Routine? WaitFrame(this Component owner, Action? action) =>
        Start(owner, Once(Wait.NextPhysicsStep, action));

    /// <summary>At the end of the current frame, after drawing.</summary>
    public static Routine? WaitFrameFixed(this Component owner, Action? action) =>
        Start(owner, Once(Wait.EndOfFrame, action));

    /// <summary>Calls the action now and then once every frame until stopped.</summary>
    public static Routine? UpdateCoroutine(this Component owner, Action? action) => Start(owner, EveryFrame(action));

    /// <summary>While the condition holds, calls <paramref name="actionWhile"/> once a frame; then <paramref name="afterAction"/>.</summary>
    public static Routine? WaitWhileScript(this Component owner, Func<bool> condition, Action? afterAction, Action? actionWhile) =>
        Start(owner, While(condition, afterAction, actionWhile));

    /// <summary>Calls the action on the first frame the condition holds (checked once a frame on the main thread).</summary>
    public static Routine? WaitUntillScript(this Component owner, Func<bool> condition, Action? action) =>
        Start(owner, Once(Wait.Until(condition), action));

    public static Routine? WaitUntillScript(this Component owner, bool condition, Action? action) =>
        WaitUntillScript(owner, () => condition, action);

    public static void StopAll(this Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.StopAllRoutines();
    }

    /// <summary>Polls on a worker thread while the condition holds; fails with a time-out after <paramref name="timeout"/> ms (-1: never).</summary>
    public static Task WaitWhile(Func<bool> condition, int frequency = 25, int timeout = -1) =>
        Poll(condition, true, frequency, timeout);

    /// <summary>Polls on a worker thread until the condition holds; fails with a time-out after <paramref name="timeout"/> ms (-1: never).</summary>
    public static Task WaitUntil(Func<bool> condition, int frequency = 25, int timeout = -1) =>
        Poll(condition, false, frequency, timeout);

    private static async Task Poll(Func<bool> condition, bool whileValue, int frequency, int timeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        using var cts = new CancellationTokenSource();
        var polling = Task.Run(
            async () =>
            {
                while (condition() == whileValue)
                {
                    await Task.Delay(Math.Max(frequency, 0), cts.Token).ConfigureAwait(false);
                }
            },
            cts.Token);
        var limit = Task.Delay(timeout, cts.Token);
        var first = await Task.WhenAny(polling, limit).ConfigureAwait(false);
        cts.Cancel();
        if (first == limit)
        {
            throw new TimeoutException("The condition did not change in time.");
        }

        await polling.ConfigureAwait(false);
    }

    private static Routine? Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.SceneObject.ActiveSelf ? owner.StartRoutine(routine) : null;
    }

    private static IEnumerator Once(object? wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }

    private static IEnumerator EveryFrame(Action? action)
    {
        while (true)
        {
            action?.Invoke();
            yield return null;
        }
    }

    private static IEnumerator While(Func<bool> condition, Action? afterAction, Action? actionWhile)
    {
        while (condition())
        {
            actionWhile?.Invoke();
            yield return Wait.EndOfFrame;
        }

        afterAction?.Invoke();
        Log.Info("EndWhile");
    }
}
