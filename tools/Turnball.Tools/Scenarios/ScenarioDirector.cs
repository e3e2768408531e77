using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// Steps a scenario's script once per frame, before the frame reads its input, and keeps what went
/// wrong instead of letting it escape into the game's frame. Its pointer is the script layer of the
/// world's input stack; a failure, or no moment within the frame limit, ends the run (exit code 1).
/// </summary>
internal sealed class ScenarioDirector : IFrameObserver, IInputSource
{
    private readonly IEnumerator<object?> _script;
    private bool _finished;

    public ScenarioDirector(Scenario scenario, World world)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        Scenario = scenario;
        Play = new ScenarioPlay(world);
        _script = scenario.Script(Play).GetEnumerator();
    }

    public Scenario Scenario { get; }

    public ScenarioPlay Play { get; }

    /// <summary>Why the script stopped short of its moment; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The frame on which the moment was reached; -1 before.</summary>
    public int MomentFrame { get; private set; } = -1;

    /// <summary>The moment did not come within <see cref="ScenarioRun.FrameLimit"/> frames.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The script's pointer is the game's (else the player's mouse has it).</summary>
    public bool DrivesPointer { get; set; } = true;

    public bool TakesPointer => DrivesPointer;

    public void BeforeFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (MomentFrame < 0 && Play.Frame >= ScenarioRun.FrameLimit)
        {
            TimedOut = true;
            host.Stop(1);
            return;
        }

        Step();
        if (Failure is not null)
        {
            host.Stop(1);
        }
    }

    /// <summary>Advances the script by one frame, before the world's frame.</summary>
    private void Step()
    {
        Play.Frame++;
        if (_finished || Failure is not null)
        {
            return;
        }

        try
        {
            _finished = !_script.MoveNext();
        }
        catch (ScenarioException ex)
        {
            Failure = ex.Message;
        }

        if (MomentFrame < 0 && Play.MomentReached)
        {
            MomentFrame = Play.Frame;
        }

        if (_finished && MomentFrame < 0 && Failure is null)
        {
            Failure = "the script ended before its moment";
        }
    }

    public void Read(World world, bool pointerTaken)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (DrivesPointer)
        {
            world.Input.SetPointerPosition(Play.PointerPosition);
            world.Input.SetPointerHeld(Play.PointerHeld);
        }
    }
}
