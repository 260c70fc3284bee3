using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kestra.Core;

/// <summary>
/// Asks the processor to start loading memory that a loop will read a little later. A crowd's records
/// do not fit the cache, and a loop that visits them in an order other than their order in memory would
/// otherwise wait for each load in turn. A hint never faults and changes no result; on a processor
/// without it, it does nothing.
/// </summary>
internal static unsafe class CacheHint
{
    /// <summary>Every cache line that <paramref name="item"/> lies on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch<T>(ref T item)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref item);
        int size = Unsafe.SizeOf<T>();
        for (int offset = 0; offset < size; offset += 64) Sse.Prefetch0(p + offset);
        Sse.Prefetch0(p + size - 1);
    }
}
