using System.Runtime.InteropServices;

namespace Dustline.Engine.Storage;

/// <summary>
/// Makes a rename inside a folder durable. On Unix the new directory entry is only safe once the
/// folder itself is synced; .NET cannot open a folder as a stream, so this goes to libc directly.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;   // O_RDONLY on Linux and macOS

    public static void Flush(string directory)
    {
        // NTFS journals its metadata and offers no folder sync; the rename is as safe as it gets.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(directory, ReadOnly);
            if (fd < 0) return;
            try { _ = Fsync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No usable libc: the rename is still atomic, only less certain to survive a power cut.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
