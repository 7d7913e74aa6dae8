using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// GL's own flush, which the graphics layer does not wrap: it hands the draws issued so far on to be
/// carried out without waiting for them. Software GL rasterises only what it has been handed, on threads of
/// its own, so a flush in the middle of a frame lets them work while this thread goes on gathering the rest.
/// Exported by the system's GL library on every desktop; where it cannot be found a flush does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    private static readonly delegate* unmanaged<void> Entry = Load();

    /// <summary>Sends the graphics layer's queued draws to GL, then GL's on to be carried out.</summary>
    public static void Now()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Entry != null) Entry();
    }

    private static delegate* unmanaged<void> Load()
    {
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        return null;
    }
}
