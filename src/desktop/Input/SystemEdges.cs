using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Input;

/// <summary>
/// Hears every press and release of the mouse buttons, the game's keys and fingers as the window's system
/// library delivers them, so that a press and release falling between two frames still reach the game.
/// The window reads held states once a frame; these edges fill in what such a read cannot see.
/// It also reads the mouse as the window's own events left it (<see cref="TryMouse"/>): the framework's polled
/// mouse follows the system's global pointer, which on X11 can stand still while a button is held, so a drag
/// read from it never moves; the window's event-fed state moves with every motion the window receives.
/// Without the library's event watch (another platform, an unexpected build) it stays off and the window
/// goes on with the held states alone.
/// </summary>
public sealed unsafe class SystemEdges : IDisposable
{
    const uint KeyDown = 0x300, KeyUp = 0x301, MouseDown = 0x401, MouseUp = 0x402, FingerDown = 0x700, FingerUp = 0x701;
    const uint TouchMouse = 0xFFFFFFFF; // mouse events the system makes up from touches
    const uint InitVideo = 0x20;

    static SystemEdges? current;

    readonly object gate = new();
    readonly RawEdge[] heard = new RawEdge[InputFeeder.MaxPendingEdges];
    int count;
    readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> remove;
    readonly delegate* unmanaged[Cdecl]<int*, int*, uint> mouseState;

    SystemEdges(IntPtr library)
    {
        remove = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)NativeLibrary.GetExport(library, "SDL_DelEventWatch");
        if (NativeLibrary.TryGetExport(library, "SDL_GetMouseState", out var m)) mouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)m;
    }

    /// <summary>
    /// The mouse in window pixels and its left, right and wheel buttons, as the window's events left them (the
    /// same events the edges come from); false where the library does not tell.
    /// </summary>
    public bool TryMouse(out Vector2 at, out bool left, out bool right, out bool middle)
    {
        at = default;
        left = right = middle = false;
        if (mouseState == null) return false;
        int x, y;
        uint buttons = mouseState(&x, &y);
        at = new Vector2(x, y);
        left = (buttons & 1) != 0;
        middle = (buttons & 2) != 0;
        right = (buttons & 4) != 0;
        return true;
    }

    /// <summary>Starts listening, or returns null (with the reason) where the system library cannot be reached.</summary>
    public static SystemEdges? TryStart(out string? why)
    {
        why = null;
        if (current != null) { why = "already listening"; return null; }
        var library = FindLibrary();
        if (library == IntPtr.Zero) { why = "the window's system library was not found"; return null; }
        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add) ||
            !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out _) ||
            !NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit))
        {
            why = "the window's system library has no event watch";
            return null;
        }
        // a second copy of the library would never hear the window's events
        if ((((delegate* unmanaged[Cdecl]<uint, uint>)wasInit)(InitVideo) & InitVideo) == 0)
        {
            why = "the window's system library found is not the one the window runs on";
            return null;
        }
        var edges = new SystemEdges(library);
        current = edges;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
        return edges;
    }

    static IntPtr FindLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        // the window loads its copy from the runtime folder next to the program first: the same file is the same copy
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-") +
                     (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());
        foreach (var name in names)
        {
            foreach (var path in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                         Path.Combine(AppContext.BaseDirectory, name),
                     })
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var h)) return h;
            if (NativeLibrary.TryLoad(name, out var byName)) return byName;
        }
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Watch(IntPtr userData, IntPtr ev)
    {
        try { current?.Hear((byte*)ev); }
        catch (Exception) { /* nothing may escape into the system library */ }
        return 0;
    }

    void Hear(byte* ev)
    {
        uint type = *(uint*)ev;
        RawEdge edge;
        switch (type)
        {
            case KeyDown or KeyUp:
            {
                if (ev[13] != 0) return; // a key held long enough to repeat
                var key = KeyOf(*(int*)(ev + 20));
                if (key == null) return;
                edge = RawEdge.KeyEdge(key.Value, type == KeyDown);
                break;
            }
            case MouseDown or MouseUp:
            {
                if (*(uint*)(ev + 12) == TouchMouse) return;
                var at = new Vector2(*(int*)(ev + 20), *(int*)(ev + 24));
                bool down = type == MouseDown;
                edge = ev[16] switch
                {
                    1 => RawEdge.Mouse(down, at),
                    2 => RawEdge.Middle(down, at),
                    3 => RawEdge.Right(down, at),
                    _ => default,
                };
                if (ev[16] is < 1 or > 3) return; // the other buttons mean nothing to the game
                break;
            }
            case FingerDown or FingerUp:
                // positions are fractions of the window; the window turns them into pixels when it takes them
                edge = RawEdge.Finger(*(long*)(ev + 16), type == FingerDown, new Vector2(*(float*)(ev + 24), *(float*)(ev + 28)));
                break;
            default:
                return;
        }
        lock (gate)
        {
            if (count < heard.Length) heard[count++] = edge;
        }
    }

    /// <summary>The game's key for a system key code, or none.</summary>
    public static Key? KeyOf(int code) => code switch
    {
        0x40000050 => Key.Left, 0x4000004F => Key.Right, 0x40000052 => Key.Up, 0x40000051 => Key.Down,
        'w' => Key.W, 'a' => Key.A, 's' => Key.S, 'd' => Key.D, 'q' => Key.Q, 'e' => Key.E,
        27 => Key.Escape, ' ' => Key.Space, 13 => Key.Enter, 0x40000044 => Key.F11,
        8 => Key.Backspace, 127 => Key.Delete,
        '.' or 0x40000063 => Key.Period,
        >= '0' and <= '9' => Key.D0 + (code - '0'),
        >= 'a' and <= 'z' => Letter((char)code),
        // either Shift, Ctrl or Alt is one key to the game; a quick Ctrl+A or Shift+click needs their edges too
        0x400000E1 or 0x400000E5 => Key.Shift,
        0x400000E0 or 0x400000E4 => Key.Control,
        0x400000E2 or 0x400000E6 => Key.Alt,
        _ => null,
    };

    static Key? Letter(char c) => Enum.TryParse<Key>(c.ToString().ToUpperInvariant(), out var k) ? k : null;

    /// <summary>
    /// Moves the edges heard since the last call into <paramref name="into"/>, oldest first, fingers placed in a
    /// window of this size. Returns how many.
    /// </summary>
    public int Take(Span<RawEdge> into, int width, int height)
    {
        lock (gate)
        {
            int n = Math.Min(count, into.Length);
            for (int i = 0; i < n; i++)
            {
                var e = heard[i];
                if (e.Kind == RawEdgeKind.Finger) e = e with { Position = new Vector2(e.Position.X * width, e.Position.Y * height) };
                into[i] = e;
            }
            count = 0;
            return n;
        }
    }

    public void Dispose()
    {
        if (current != this) return;
        remove(&Watch, IntPtr.Zero);
        current = null;
    }
}
