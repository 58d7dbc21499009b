using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace PocketSiege.Platform;

/// <summary>
/// Asks the processor to start loading an object into its cache while the loop is still busy with an earlier one.
/// The loops over thousands of units read each unit's pieces, which lie far apart in memory; told a few entries ahead,
/// the loads overlap with the work instead of stalling it. A hint only: it changes no result, does nothing where the
/// processor has no such instruction, and an object the collector has moved since is merely not loaded.
/// </summary>
static class MemoryHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Load(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        // the object's address as it is now; read, never written or kept
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        // its first two lines, where the fields of the small classes read in the loops lie
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }
}
