using System.Runtime.InteropServices;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// Flushes a folder's entries to the disk, so a file just moved into it is still there after a power cut. On
/// Linux and macOS that takes an fsync of the folder itself; elsewhere (Windows) the move is already durable
/// enough and this does nothing. A failure is harmless (the file itself is flushed) and ignored.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0) return;
            // Results ignored on purpose: a failure leaves the file's own flush, which is all that can be done.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: nothing more can be done than the file's own flush.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
