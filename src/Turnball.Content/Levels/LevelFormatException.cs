namespace Turnball.Content.Levels;

/// <summary>A level file that cannot be used; the message names the file, the line (from 1) and the field.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string problem, long? line = null)
        : base(Format(file, field, problem, line))
    {
        File = file;
        Field = field;
        Problem = problem;
        Line = line;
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

    /// <summary>The field as a path ("walls[1].angle"); "(root)" or "(file)" when the problem is the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }

    /// <summary>The line of the field in the file, counted from 1; null when the field is not in the file.</summary>
    public long? Line { get; }

    /// <summary>The same problem, placed on a line of the file.</summary>
    public LevelFormatException AtLine(long? line) => line == Line ? this : new LevelFormatException(File, Field, Problem, line);

    private static string Format(string file, string field, string problem, long? line)
    {
        var named = field is "(root)" or "(file)" ? null : field;
        var where = Engine.Assets.JsonText.Where(line, named);
        return where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}";
    }
}
