using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The two GL 1.1 calls drawing points needs that the graphics layer does not wrap: switching on point
/// sizes set by the shader, and a draw of points. Both are exported by the system's GL library itself on
/// every desktop, and go to the context current on the calling thread. Null where that library cannot be found.
/// </summary>
internal sealed unsafe class GlPointEntries
{
    public const uint ProgramPointSize = 0x8642, Points = 0x0000, AliasedPointSizeRange = 0x846D;

    public delegate* unmanaged<uint, void> Enable;
    public delegate* unmanaged<uint, int, int, void> DrawArrays;
    public delegate* unmanaged<uint, float*, void> GetFloatv;

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    public static GlPointEntries Load()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glEnable", out var enable)
                && NativeLibrary.TryGetExport(library, "glDrawArrays", out var drawArrays)
                && NativeLibrary.TryGetExport(library, "glGetFloatv", out var getFloatv))
                return new GlPointEntries
                {
                    Enable = (delegate* unmanaged<uint, void>)enable,
                    DrawArrays = (delegate* unmanaged<uint, int, int, void>)drawArrays,
                    GetFloatv = (delegate* unmanaged<uint, float*, void>)getFloatv,
                };
        }
        return null;
    }
}
