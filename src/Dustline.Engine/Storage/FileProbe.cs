using System.Runtime.InteropServices;

namespace Dustline.Engine.Storage;

/// <summary>What sits at a path, links followed.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A device, a named pipe, a socket: nothing to read as a file or to rename.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a directory, a device or a named pipe before anything opens it:
/// reading a pipe blocks for ever, reading /dev/zero never ends, and renaming a device "aside" as
/// damaged is not ours to do. .NET calls all of those a normal file, so on Unix this asks the
/// runtime's own native shim for the file mode.
/// </summary>
internal static partial class FileProbe
{
    // The file-type bits of a POSIX mode, as the runtime's shim reports them.
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypePipe = 0x1000;
    private const int TypeSocket = 0xC000;

    // The shim's status record starts with two 32-bit fields, flags then mode; the rest of it
    // varies between runtime versions, so it gets far more room than it needs.
    private const int StatusBufferSize = 1024;

    private static bool nativeUnavailable;

    /// <summary>The kind of entry at <paramref name="path"/>; <paramref name="description"/> names it for messages.</summary>
    public static FileKind KindOf(string path, out string description)
    {
        if (OperatingSystem.IsWindows()) return KindOfOnWindows(path, out description);
        if (!nativeUnavailable)
        {
            try { return KindOfOnUnix(path, out description); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeUnavailable = true;
            }
        }
        return KindByAttributes(path, out description);
    }

    /// <summary>True when the path holds a regular file (links followed).</summary>
    public static bool IsRegularFile(string path) => KindOf(path, out _) == FileKind.Regular;

    private static unsafe FileKind KindOfOnUnix(string path, out string description)
    {
        byte* status = stackalloc byte[StatusBufferSize];
        if (Stat(path, status) != 0)
        {
            // Missing, or a folder on the way is missing or not a folder: nothing is there.
            description = "missing";
            return FileKind.Missing;
        }
        int mode = *(int*)(status + 4) & TypeMask;
        (FileKind kind, description) = mode switch
        {
            TypeRegular => (FileKind.Regular, "a file"),
            TypeDirectory => (FileKind.Directory, "a directory"),
            TypeCharDevice => (FileKind.Special, "a character device"),
            TypeBlockDevice => (FileKind.Special, "a block device"),
            TypePipe => (FileKind.Special, "a named pipe"),
            TypeSocket => (FileKind.Special, "a socket"),
            _ => (FileKind.Special, "not a regular file"),
        };
        return kind;
    }

    private static FileKind KindOfOnWindows(string path, out string description)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.Directory) != 0) { description = "a directory"; return FileKind.Directory; }
            if ((attributes & FileAttributes.Device) != 0) { description = "a device"; return FileKind.Special; }
            description = "a file";
            return FileKind.Regular;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            description = "missing";
            return FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            description = "not readable as a file";
            return FileKind.Special;
        }
    }

    private static FileKind KindByAttributes(string path, out string description)
    {
        if (Directory.Exists(path)) { description = "a directory"; return FileKind.Directory; }
        if (File.Exists(path)) { description = "a file"; return FileKind.Regular; }
        description = "missing";
        return FileKind.Missing;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Stat(string path, byte* status);
}
