using System.Runtime.InteropServices;

namespace PocketSiege.Desktop;

/// <summary>
/// The Windows release is built as a windowed program, so starting it from the desktop opens no console beside the
/// game. Started from a terminal, it borrows that terminal so that --help, the closing lines and errors still show.
/// </summary>
static partial class WindowsConsole
{
    const int ParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    /// <summary>On Windows without a console of its own, writes standard output and error to the parent's terminal.</summary>
    public static void BorrowParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            // a console program already has one (a debug run); output redirected to a file or a pipe works without one
            if (GetConsoleWindow() != IntPtr.Zero || Console.IsOutputRedirected) return;
            if (!AttachConsole(ParentProcess)) return;
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // no terminal to borrow: the game plays on without one
        }
    }
}
