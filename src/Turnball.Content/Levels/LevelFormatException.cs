namespace Turnball.Content.Levels;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string problem)
        : base($"{file}: field '{field}': {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public LevelFormatException()
    {
        File = Field = Problem = "";
    }

    public LevelFormatException(string message)
        : base(message)
    {
        File = Field = Problem = "";
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = Field = Problem = "";
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
