namespace Turnball.Tools.Scenarios;

/// <summary>A scenario could not reach its moment; the message says what it was waiting for.</summary>
public sealed class ScenarioException : Exception
{
    public ScenarioException()
    {
    }

    public ScenarioException(string message)
        : base(message)
    {
    }

    public ScenarioException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
