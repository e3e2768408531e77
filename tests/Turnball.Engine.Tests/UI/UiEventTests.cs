/*
 * Checks UiEvent's calling rules: listener order, a throwing listener, and edits to the list while
 * it is being called.
 */
using Turnball.Engine.Logging;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class UiEventTests
{
    [Fact]
    public void ListenersRunInOrderAndAFailingOneDoesNotStopTheRest()
    {
        using var capture = Log.Capture();
        var e = new UiEvent<int>();
        var seen = new List<string>();
        e.AddListener(v => seen.Add("a" + v));
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => seen.Add("c" + v));

        e.Invoke(7);

        Assert.Equal(new[] { "a7", "c7" }, seen);
        Assert.Contains(capture.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("boom"));
    }

    [Fact]
    public void ChangesDuringACallApplyFromTheNextCall()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action? second = null;
        void First()
        {
            calls.Add("first");
            // Second still runs in this call and is gone in the next.
            e.RemoveListener(second!);
            // First adds another "late" each time it runs. The one added in the second call has no
            // third call to run in, so "late" is recorded once.
            e.AddListener(() => calls.Add("late"));
        }

        second = () => calls.Add("second");
        e.AddListener(First);
        e.AddListener(second);

        e.Invoke();
        e.Invoke();

        Assert.Equal(new[] { "first", "second", "first", "late" }, calls);
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }
}
