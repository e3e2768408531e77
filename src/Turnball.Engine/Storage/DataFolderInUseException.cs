namespace Turnball.Engine.Storage;

/// <summary>Another copy of the game holds the data folder; two copies writing one folder lose progress.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder)
        : base($"Turnball is already running with this data folder ({folder})")
    {
        Folder = folder;
    }

    public DataFolderInUseException()
        : this("")
    {
    }

    public DataFolderInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Folder = "";
    }

    public string Folder { get; } = "";
}
