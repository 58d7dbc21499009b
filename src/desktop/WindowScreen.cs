using System.Runtime.InteropServices;

namespace PocketSiege.Desktop;

/// <summary>
/// What the window's system library tells about the screen a window is on, and the window's least size. The
/// library is the one the window already runs on; where it cannot be reached, the answers are null and nothing is set.
/// </summary>
static class WindowScreen
{
    [StructLayout(LayoutKind.Sequential)]
    struct Rect
    {
        public int X, Y, W, H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int DisplayOfWindow(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int BoundsOfDisplay(int display, out Rect bounds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void MinimumSize(IntPtr window, int w, int h);

    static readonly string[] Names = { "SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };
    static bool tried;
    static DisplayOfWindow? displayOf;
    static BoundsOfDisplay? boundsOf;
    static MinimumSize? minimumSize;

    static void Load()
    {
        if (tried) return;
        tried = true;
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(WindowScreen).Assembly, null, out var lib)) continue;
            displayOf = Export<DisplayOfWindow>(lib, "SDL_GetWindowDisplayIndex");
            boundsOf = Export<BoundsOfDisplay>(lib, "SDL_GetDisplayBounds");
            minimumSize = Export<MinimumSize>(lib, "SDL_SetWindowMinimumSize");
            return;
        }
    }

    static T? Export<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    /// <summary>The place and size of the screen the window is on, or null when it cannot be told.</summary>
    public static (int X, int Y, int W, int H)? ScreenOf(IntPtr window)
    {
        try
        {
            Load();
            if (displayOf == null || boundsOf == null || window == IntPtr.Zero) return null;
            int display = displayOf(window);
            if (display < 0 || boundsOf(display, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
            return (r.X, r.Y, r.W, r.H);
        }
        catch (Exception) { return null; } // no such library here: the caller falls back
    }

    /// <summary>Keeps the window from being made smaller than this; false when it cannot be set.</summary>
    public static bool SetMinimumSize(IntPtr window, int w, int h)
    {
        try
        {
            Load();
            if (minimumSize == null || window == IntPtr.Zero) return false;
            minimumSize(window, w, h);
            return true;
        }
        catch (Exception) { return false; }
    }
}
