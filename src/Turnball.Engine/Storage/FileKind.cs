namespace Turnball.Engine.Storage;

/// <summary>What stands at a path in the file system.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,

    /// <summary>A pipe, a device or a socket: opening one can block for ever or never end.</summary>
    Special,
}
