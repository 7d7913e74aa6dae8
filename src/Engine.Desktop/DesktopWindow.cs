using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game's window and its GL context. The platform layer underneath allows one window per process,
/// so one is open at a time; hosts draw into it one after another.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "Train Defence";

    private static DesktopWindow _open;
    private bool _closed;

    /// <param name="multisample">4x MSAA: cheap on a GPU, but it costs a software rasteriser (machines without a GPU, CI) about a third of its frame rate.</param>
    public DesktopWindow(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle, bool multisample = false)
    {
        if (_open != null) throw new InvalidOperationException("a window is already open; close it before opening another");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (multisample) flags |= RL.ConfigFlags.Msaa4xHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException($"the {width} x {height} window could not be opened: no display, or no OpenGL 3.3 context on it");
        // Escape closes the window, as does its close button; the host sees both through WindowShouldClose.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Escape);
        Multisample = multisample;
        _open = this;
    }

    public static DesktopWindow Current => _open;

    public bool Multisample { get; }
    public bool IsOpen => !_closed;
    public int Width => RL.Raylib.GetScreenWidth();
    public int Height => RL.Raylib.GetScreenHeight();

    /// <summary>True once the close button or Escape asked the window to close.</summary>
    public bool CloseRequested => RL.Raylib.WindowShouldClose();

    /// <summary>Asks for a new size, as a player dragging the window's edge would; the next frames see it.</summary>
    public void Resize(int width, int height) => RL.Raylib.SetWindowSize(width, height);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        RL.Raylib.CloseWindow();
        if (_open == this) _open = null;
    }
}
