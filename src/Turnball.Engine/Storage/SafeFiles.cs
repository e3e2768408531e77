using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Turnball.Engine.Storage;

/// <summary>
/// File checks for everything the game reads or writes outside its own code: only regular files are
/// read (a named pipe would block start-up, a device never ends), reads are capped, and a file the game
/// writes is never a link or a special file (a link would send the write somewhere else).
/// </summary>
public static partial class SafeFiles
{
    // File type bits of the runtime's own stat record (the same on every Unix it runs on).
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;

    private static bool s_nativeStatFailed;

    /// <summary>What is at <paramref name="path"/> itself; a link is reported as a link, not followed.</summary>
    public static FileKind KindOf(string path) => Probe(path, followLinks: false);

    /// <summary>What a read of <paramref name="path"/> would reach: links are followed.</summary>
    public static FileKind TargetKindOf(string path) => Probe(path, followLinks: true);

    /// <summary>Plain words for a kind, for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        _ => "a pipe, device or socket, not a regular file",
    };

    /// <summary>
    /// Reads a regular file (through links) of at most <paramref name="maxBytes"/> bytes. Null with the
    /// reason when it is missing, not a regular file, too big or unreadable; nothing ever blocks.
    /// </summary>
    public static byte[]? TryReadRegular(string path, long maxBytes, out string problem) => TryReadRegular(path, maxBytes, out problem, out _);

    /// <param name="cannotOpen">True when the file is there but could not be opened or read (permissions, a lock).</param>
    public static byte[]? TryReadRegular(string path, long maxBytes, out string problem, out bool cannotOpen)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = "";
        cannotOpen = false;
        var kind = TargetKindOf(path);
        if (kind != FileKind.Regular)
        {
            problem = kind != FileKind.Missing ? $"it is {Describe(kind)}"
                : KindOf(path) == FileKind.Link ? "it is a link to nothing or a loop of links" : "it does not exist";
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);

            // The length can lie (a file still growing); read no more than one byte past the cap.
            var length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"it is {length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} allowed";
                return null;
            }

            var buffer = new byte[(int)length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read < buffer.Length)
            {
                Array.Resize(ref buffer, read);
            }
            else if (stream.ReadByte() >= 0)
            {
                problem = $"it grew while being read, past the {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes allowed";
                return null;
            }

            return buffer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message.TrimEnd('.');
            cannotOpen = true;
            return null;
        }
    }

    /// <summary>
    /// Reads a text file as <see cref="TryReadRegular"/> does and also refuses bytes that are not UTF-8
    /// (a flipped byte, a file saved as UTF-16): JSON readers would otherwise stop on them mid-read with
    /// an error of their own. Null with the reason, which names the first bad byte and its line.
    /// </summary>
    public static byte[]? TryReadText(string path, long maxBytes, out string problem) => TryReadText(path, maxBytes, out problem, out _);

    /// <param name="cannotOpen">True when the file is there but could not be opened or read (permissions, a lock), which says nothing about what it holds.</param>
    public static byte[]? TryReadText(string path, long maxBytes, out string problem, out bool cannotOpen)
    {
        var bytes = TryReadRegular(path, maxBytes, out problem, out cannotOpen);
        if (bytes is not null && NotUtf8(bytes) is { } reason)
        {
            problem = reason;
            return null;
        }

        return bytes;
    }

    /// <summary>Why <paramref name="bytes"/> are not UTF-8 text ("byte 0xC3 on line 3 is not UTF-8"), or null when they are.</summary>
    public static string? NotUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        var at = 0;
        var line = 1;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                break;
            }

            if (bytes[at] == (byte)'\n')
            {
                line++;
            }

            at += used;
        }

        var b = at < bytes.Length ? bytes[at] : (byte)0;
        return $"it is not UTF-8 text: byte 0x{b.ToString("X2", CultureInfo.InvariantCulture)} on line {line.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Gets a path the game is about to write ready for it: a link, folder or special file standing
    /// there is moved aside (the link's target is left untouched). Returns the reason it was moved, or
    /// null when nothing was in the way. Throws <see cref="IOException"/> when it cannot be moved, and
    /// then the caller must not write.
    /// </summary>
    public static string? ClearForWriting(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var kind = KindOf(path);
        if (kind is FileKind.Missing or FileKind.Regular)
        {
            return null;
        }

        var aside = SetAside(path);
        return $"{path} was {Describe(kind)}; it was moved to {aside} and a file of the game's own is written instead";
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a link itself, not its target) to a free name beside
    /// it, "NAME.damaged-TIME", and returns that name. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static string SetAside(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 1; KindOf(aside) != FileKind.Missing; n++)
        {
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            if (KindOf(path) == FileKind.Directory)
            {
                Directory.Move(path, aside);
            }
            else
            {
                // A rename moves the entry itself: a link moves as a link, a pipe is never opened.
                File.Move(path, aside);
            }
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException(ex.Message, ex);
        }

        return aside;
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new file for writing, after removing a leftover there (a
    /// temporary file of a crashed write, or a link planted in its place): never writes through a link.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (KindOf(path) == FileKind.Directory)
        {
            throw new IOException($"{path} is a folder");
        }

        if (KindOf(path) != FileKind.Missing)
        {
            File.Delete(path);
        }

        // CreateNew fails on anything that appeared meanwhile, a dangling link included.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

    private static FileKind Probe(string path, bool followLinks)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && !s_nativeStatFailed && NativeKind(path, followLinks) is { } kind)
        {
            return kind;
        }

        return ManagedKind(path, followLinks);
    }

    private static unsafe FileKind? NativeKind(string path, bool followLinks)
    {
        // Room for the runtime's stat record, which is about 140 bytes today; its mode sits after the flags.
        var record = stackalloc byte[512];
        int result;
        try
        {
            result = followLinks ? Stat(path, record) : LStat(path, record);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without the call: the managed checks below cannot tell a pipe from a file.
            s_nativeStatFailed = true;
            return null;
        }

        if (result != 0)
        {
            // A link that leads nowhere, or round a loop of links, is read as nothing there.
            if (followLinks && LStat(path, record) == 0 && (*(int*)(record + 4) & TypeMask) == TypeLink)
            {
                return FileKind.Missing;
            }

            return File.Exists(path) || Directory.Exists(path) ? null : FileKind.Missing;
        }

        return (*(int*)(record + 4) & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.Link,
            _ => FileKind.Special,
        };
    }

    private static FileKind ManagedKind(string path, bool followLinks)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null)
        {
            return FileKind.Missing;
        }

        if (info.LinkTarget is not null)
        {
            if (!followLinks)
            {
                return FileKind.Link;
            }

            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                // A loop of links: nothing can be read through it, as through a dangling one.
                return FileKind.Missing;
            }

            if (target is null || !target.Exists)
            {
                return FileKind.Missing;
            }

            info = target;
        }

        if ((info.Attributes & FileAttributes.Directory) != 0)
        {
            return FileKind.Directory;
        }

        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    // The runtime's own stat calls: plain libc stat records differ between Unix flavours and CPUs.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* output);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LStat(string path, byte* output);
}
