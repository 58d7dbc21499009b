using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Opens a file the game reads only when it is a regular file. A named pipe, a device or a socket in the place of a
/// save or a replay would block an ordinary open (a pipe waits for a writer that never comes) or stream without
/// end; on Unix the file is opened without waiting and anything that cannot be sought in is refused, like a folder.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The file opened for reading, or why it cannot be: not there, a folder, or not a regular file.</summary>
    public static FileStream OpenRead(string path, string what)
    {
        if (Directory.Exists(path)) throw new ReplayFormatException($"'{path}' is a folder, not a {what}");
        if (!File.Exists(path)) throw new ReplayFormatException($"there is no {what} '{path}'");
        if (OperatingSystem.IsWindows())
        {
            // a pipe or a device there is named by a path of its own, never by a file in a folder
            if (path.StartsWith(@"\\.\", StringComparison.Ordinal) || path.StartsWith(@"\\?\", StringComparison.Ordinal))
                throw NotRegular(path, what);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        int fd = open(path, ReadOnlyWithoutWaiting());
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream f;
        try
        {
            f = new FileStream(handle, FileAccess.Read);
        }
        catch (Exception)
        {
            handle.Dispose();
            throw;
        }
        if (f.CanSeek) return f;
        f.Dispose();
        throw NotRegular(path, what);
    }

    static ReplayFormatException NotRegular(string path, string what) =>
        new($"'{path}' is not a regular file (a pipe or a device), not a {what}");

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC: the flags' values differ between the BSDs (macOS) and Linux
    static int ReadOnlyWithoutWaiting() =>
        OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 | 0x1000000 : 0x800 | 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
