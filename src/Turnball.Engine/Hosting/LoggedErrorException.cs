namespace Turnball.Engine.Hosting;

/// <summary>A test host saw an error in the log that its test did not declare (see <see cref="HeadlessHost.ExpectErrors"/>).</summary>
public sealed class LoggedErrorException : Exception
{
    public LoggedErrorException()
    {
    }

    public LoggedErrorException(string message)
        : base(message)
    {
    }

    public LoggedErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
