using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start fetching memory that a loop will read a little later, so the waits for
/// objects spread over the heap overlap instead of coming one after another. Only a hint: it reads and
/// changes nothing, and where the processor has no such instruction it does nothing.
/// </summary>
internal static unsafe class CacheHint
{
    /// <summary>The first cache line of <paramref name="target"/> (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object target)
    {
        // The reference is the object's address; a collection moving it meanwhile only wastes the hint.
        if (Sse.IsSupported && target is not null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
    }

    /// <summary>The cache lines holding the first <paramref name="bytes"/> bytes of <paramref name="target"/>, for an object with many fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object target, int bytes)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* start = (byte*)Unsafe.As<object, nint>(ref target);
        // An object need not start on a line, so its last bytes may lie one line further on.
        for (int offset = 0; offset < bytes + 63; offset += 64) Sse.Prefetch0(start + offset);
    }

    /// <summary>The cache lines holding the first <paramref name="bytes"/> bytes of <paramref name="array"/>'s elements.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch<T>(T[] array, int bytes) where T : struct
    {
        if (!Sse.IsSupported || array is null || array.Length == 0) return;
        bytes = Math.Min(bytes, array.Length * Unsafe.SizeOf<T>());
        byte* start = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(array));
        for (int offset = 0; offset < bytes; offset += 64) Sse.Prefetch0(start + offset);
    }
}
