using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Hosting;

/// <summary>
/// The game host with the window swapped for nothing and a clock that steps a fixed time per frame, input
/// from a script. A whole match plays in milliseconds and the same seed gives the same result.
/// <para>
/// In tests (<see cref="FailOnLoggedErrors"/>, which every test project turns on) an error in the log fails
/// the test: a hook, routine, tween, UI event or physics callback that throws is logged as one and play goes
/// on, as in the game, but the host throws a <see cref="LoggedErrorException"/> after the frame that logged
/// it (and at <see cref="Dispose"/> for one logged between frames). A test that means to cause an error
/// declares it: <c>host.ExpectErrors("part of the message")</c>.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FixedFrameClock _clock = new(1f / 60f);
    private readonly LogFlowWatch? _errors;
    private readonly List<string> _expected = new();
    private int _errorsChecked;
    private bool _disposed;

    /// <param name="resetStatics">Clears every static event and singleton first (tests want a fresh start).</param>
    public HeadlessHost(bool resetStatics = true)
    {
        if (FailOnLoggedErrors)
        {
            _errors = Log.WatchFlow();
        }

        if (resetStatics)
        {
            StaticState.ResetAll();
        }

        World = new World();
        Host = new GameHost(new HeadlessPlatform(), World, _clock);
        World.InputSources.Add(InputLayer.Script, Script);
    }

    /// <summary>
    /// Whether a host fails on an error its test did not declare. Off in the game and the tools, which log and
    /// play on; each test project turns it on before its first test (tests/Shared/FailOnLoggedErrors.cs).
    /// Only the errors of the flow of work that made the host count, not those of tests running beside it.
    /// </summary>
    public static bool FailOnLoggedErrors { get; set; }

    /// <summary>
    /// Declares the errors this test means to cause: each part names one, as a piece of its message. Those
    /// errors no longer fail the test, and each part must have matched an error by <see cref="Dispose"/>.
    /// </summary>
    public void ExpectErrors(params string[] messageParts)
    {
        ArgumentNullException.ThrowIfNull(messageParts);
        _expected.AddRange(messageParts);
    }

    public World World { get; }

    /// <summary>The host that runs the frames (observers go here).</summary>
    public GameHost Host { get; }

    /// <summary>The queued input frames, fed from the script layer of the world's input stack.</summary>
    public ScriptedInput Script { get; } = new();

    /// <summary>Length of one frame in seconds (real time as the world sees it).</summary>
    public float FrameLength
    {
        get => _clock.Seconds;
        set => _clock.Seconds = value;
    }

    internal int PendingInputFrames => Script.Count;

    public void Build(Action<World> build)
    {
        World.LoadScene(build);
        CheckErrors();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    public void Step(int frames, float frameLength)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame(frameLength);
            CheckErrors();
        }
    }

    /// <summary>Steps simulated seconds.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameLength - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it never did within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>Queues one frame's input; each queued entry is applied at the start of one frame.</summary>
    public void QueueInput(Action<InputState> frame) => Script.Queue(frame);

    /// <summary>Queues a frame with nothing new (the pointer keeps its state).</summary>
    public void QueueIdle(int frames = 1) => Script.QueueIdle(frames);

    public void QueuePress(Vector2 pixels) => Script.QueuePress(pixels);

    public void QueueMove(Vector2 pixels) => Script.QueueMove(pixels);

    public void QueueRelease(Vector2 pixels) => Script.QueueRelease(pixels);

    /// <summary>Press, drag in even steps over <paramref name="frames"/> frames, release.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames = 10) => Script.QueueDrag(from, to, frames);

    /// <summary>A tap: press one frame, release the next.</summary>
    public void QueueTap(Vector2 pixels) => Script.QueueTap(pixels);

    /// <summary>Steps until every queued input frame was applied.</summary>
    public void FlushInput()
    {
        while (Script.Count > 0)
        {
            RunFrame();
        }
    }

    private void RunFrame()
    {
        Host.RunFrame();
        CheckErrors();
    }

    /// <summary>Throws for errors logged since the last look that no expected part names.</summary>
    private void CheckErrors()
    {
        if (_errors is null || _errors.ErrorCount == _errorsChecked)
        {
            return;
        }

        var errors = _errors.Errors;
        var from = _errorsChecked;
        _errorsChecked = errors.Count;
        var unexpected = errors.Skip(from).Where(e => !_expected.Any(p => e.Message.Contains(p, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
        {
            throw new LoggedErrorException(
                $"The log has {unexpected.Count} error(s) this test did not declare (a test that means one says so with "
                + "host.ExpectErrors(\"part of the message\")):" + Environment.NewLine
                + string.Join(Environment.NewLine, unexpected.Select(e => e.Message)));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Host.Dispose();
            World.Dispose();
            CheckErrors();
            var errors = _errors?.Errors ?? [];
            var missing = _expected.Where(p => !errors.Any(e => e.Message.Contains(p, StringComparison.Ordinal))).ToList();
            if (missing.Count > 0)
            {
                throw new LoggedErrorException(
                    "The test expected errors that were never logged: " + string.Join("; ", missing.Select(p => $"\"{p}\"")));
            }
        }
        finally
        {
            _errors?.Dispose();
        }
    }
}
