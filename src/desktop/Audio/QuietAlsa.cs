using System.Runtime.InteropServices;

namespace PocketSiege.Desktop.Audio;

/// <summary>
/// On Linux the sound library's ALSA backend prints its own lines on standard error while it looks for a sound card
/// (none on a server or a virtual display). The game reports a missing sound device itself, once, so those lines are
/// turned off here when ALSA is present; elsewhere this does nothing.
/// </summary>
static unsafe class QuietAlsa
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (Exception) { } // no ALSA here: nothing to quieten
    }
}
