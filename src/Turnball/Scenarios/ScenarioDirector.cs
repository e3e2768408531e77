using Turnball.Engine.Core;

namespace Turnball.Scenarios;

/// <summary>
/// Steps a scenario's script once per frame, before the frame reads its input, and keeps what went
/// wrong instead of letting it escape into the game's frame.
/// </summary>
internal sealed class ScenarioDirector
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

    /// <summary>Advances the script by one frame. Call before each frame of the world.</summary>
    public void BeforeFrame()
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

    /// <summary>The world's input source while a scenario runs headless: the scripted pointer only.</summary>
    public void Feed(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.SetPointerPosition(Play.PointerPosition);
        world.Input.SetPointerHeld(Play.PointerHeld);
    }
}
