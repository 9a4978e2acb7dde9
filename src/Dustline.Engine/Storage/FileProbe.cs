using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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

    /// <summary>
    /// Opens a regular file for reading, never blocking: what is not one is refused before it is
    /// opened, and on Unix the file is opened non-blocking and the opened handle's own kind is
    /// checked, so a pipe or device swapped in after the first look cannot stall the read either.
    /// Throws FileNotFoundException when nothing is there, IOException "… is a named pipe, not a
    /// file" (and so on) for anything else, and what opening throws.
    /// </summary>
    public static FileStream OpenRegularForReading(string path)
    {
        var kind = KindOf(path, out string description);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (kind != FileKind.Regular) throw new IOException($"'{path}' is {description}, not a file");
        if (NonBlockingOpenFlags() is int flags && !nativeUnavailable)
        {
            try { return OpenOnUnix(path, flags); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeUnavailable = true;
            }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static unsafe FileStream OpenOnUnix(string path, int flags)
    {
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"'{path}' does not exist", path),
                EACCES or EPERM => new UnauthorizedAccessException($"'{path}' cannot be opened: {reason}"),
                // What cannot even be opened as a file: a socket, a device without its driver.
                ENXIO => new IOException($"'{path}' is not a regular file"),
                _ => new IOException($"'{path}' cannot be opened: {reason}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            byte* status = stackalloc byte[StatusBufferSize];
            if (FStat(handle, status) != 0) throw new IOException($"'{path}' cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var (kind, description) = KindOfMode(*(int*)(status + 4));
            if (kind != FileKind.Regular) throw new IOException($"'{path}' is {description}, not a file");
            // Non-blocking changes nothing for a regular file's reads.
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Read only, non-blocking, no controlling terminal, closed on exec: the values differ per system.
    private static int? NonBlockingOpenFlags() =>
        OperatingSystem.IsLinux() ? 0x800 | 0x100 | 0x80000
        : OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000
        : null;

    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20;

    private static unsafe FileKind KindOfOnUnix(string path, out string description)
    {
        byte* status = stackalloc byte[StatusBufferSize];
        if (Stat(path, status) != 0)
        {
            // Missing, or a folder on the way is missing or not a folder: nothing is there.
            description = "missing";
            return FileKind.Missing;
        }
        (FileKind kind, description) = KindOfMode(*(int*)(status + 4));
        return kind;
    }

    private static (FileKind Kind, string Description) KindOfMode(int mode) =>
        (mode & TypeMask) switch
        {
            TypeRegular => (FileKind.Regular, "a file"),
            TypeDirectory => (FileKind.Directory, "a directory"),
            TypeCharDevice => (FileKind.Special, "a character device"),
            TypeBlockDevice => (FileKind.Special, "a block device"),
            TypePipe => (FileKind.Special, "a named pipe"),
            TypeSocket => (FileKind.Special, "a socket"),
            _ => (FileKind.Special, "not a regular file"),
        };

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

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static unsafe partial int FStat(SafeFileHandle handle, byte* status);

    // open(2) with its two-argument form: nothing is created, so no mode is passed.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
