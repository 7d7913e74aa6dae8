using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start fetching memory into the cache while other work goes on. A crowd's
/// per-frame passes visit thousands of objects spread over the heap, each a wait on memory when reached;
/// asked for some members ahead, those waits overlap instead of following one another. A hint only: it
/// never faults and changes nothing, and where the processor has no such instruction it is skipped.
/// Addresses are taken without pinning: should the collector move an object meanwhile, the hint is merely wasted.
/// </summary>
public static class CacheHints
{
    private const int LineSize = 64;

    /// <summary>The object's first bytes: its type and the fields declared first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object target)
    {
        if (Sse.IsSupported && target is not null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
    }

    /// <summary>The lines holding the first <paramref name="bytes"/> bytes of <paramref name="target"/>, for an object with many fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchObject(object target, int bytes)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* start = (byte*)Unsafe.As<object, nint>(ref target);
        // An object need not start on a line, so its last bytes may lie one line further on.
        for (int at = 0; at < bytes + LineSize - 1; at += LineSize) Sse.Prefetch0(start + at);
    }

    /// <summary>The line that holds <paramref name="field"/>, a field of an object on the heap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T field)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }

    /// <summary>
    /// The first <paramref name="count"/> elements of an array, by its address alone: its length is not read,
    /// since that would wait on the very line asked for. The caller keeps the count within the length (a
    /// hint past the end is wasted, never a fault).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(T[] array, int count)
    {
        if (!Sse.IsSupported || array is null) return;
        int bytes = count * Unsafe.SizeOf<T>();
        byte* start = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(array));
        for (int at = 0; at < bytes; at += LineSize) Sse.Prefetch0(start + at);
    }
}
