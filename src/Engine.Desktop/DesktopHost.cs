using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in the window: each frame steps the world by the real time since the last one, shows
/// the frame drawn before, draws it, and waits out the rest of the frame when the world asks for a
/// frame-rate cap (re-read every frame; 0 or less runs uncapped). Closing the window or pressing Escape ends <see cref="Run"/>.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly bool _ownsWindow;
    private readonly IInputSource _input = new DesktopInput();
    private readonly FrameClock _clock = new();
    private readonly FailureEcho _failures;
    private bool _disposed;
    private bool _stopRequested;

    /// <summary>Runs <paramref name="world"/> in <paramref name="window"/>, or in a window of its own (1280 x 720, "Train Defence") that it closes when disposed.</summary>
    public DesktopHost(World world, DesktopWindow window = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _ownsWindow = window == null;
        _window = window ?? new DesktopWindow();
        Renderer = new DesktopRenderer();
        World.Input.Source = _input;
        _failures = new FailureEcho(World);
    }

    public World World { get; }
    public DesktopRenderer Renderer { get; }
    public DesktopWindow Window => _window;

    /// <summary>Frames drawn over the last second of running.</summary>
    public float FramesPerSecond => _clock.FramesPerSecond;

    /// <summary>Frames drawn since the host started.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Managed bytes the last frame's drawing allocated: 0 once every mesh, batch and text is known.</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    /// <summary>Seconds the last frame spent stepping the world (the simulation, without drawing).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>
    /// Seconds the last frame spent in the renderer on the CPU: gathering renderers into batches and
    /// handing them to GL. Software GL may do part of its work here too, as the calls come in.
    /// </summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>
    /// Seconds the last frame shown took to show: waiting for GL to finish its drawing (what of the
    /// rasterising under software GL did not get done during the step that ran meanwhile) and swapping it
    /// to the window. A frame is shown after the next frame's step, or as <see cref="Run"/> returns.
    /// </summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>The window was asked to close (close button or Escape).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Steps and draws until the window closes, or for <paramref name="maxFrames"/> frames when positive.
    /// <paramref name="afterDraw"/> runs once a frame is drawn and before it is shown, with the frame's
    /// number from 0: the moment to <see cref="Capture"/> or <see cref="SaveScreenshot"/> it. Returns the frames run.
    /// </summary>
    public int Run(int maxFrames = 0, Action<int> afterDraw = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var entered = World.Enter();
        int frames = 0;
        _stopRequested = false;
        // A frame drawn is handed to GL and shown only after the next step: software GL fills it in on
        // threads of its own while this one simulates, where showing it at once would wait for them idle.
        bool drawnUnshown = false;
        try
        {
            while (!_stopRequested)
            {
                RL.Raylib.PollInputEvents();
                if (_window.CloseRequested)
                {
                    CloseRequested = true;
                    break;
                }
                float realDelta = _clock.BeginFrame(World.TargetFrameRate, out double frameStart);

                int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
                World.Rendering.ScreenWidth = width;
                World.Rendering.ScreenHeight = height;
                long stepStart = Stopwatch.GetTimestamp();
                World.Step(realDelta);
                long stepEnd = Stopwatch.GetTimestamp();
                LastStepSeconds = Stopwatch.GetElapsedTime(stepStart, stepEnd).TotalSeconds;
                if (drawnUnshown)
                {
                    drawnUnshown = false;
                    Show();
                }

                long drawStart = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                Renderer.Draw(World, width, height);
                LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                long drawEnd = Stopwatch.GetTimestamp();
                LastDrawSeconds = Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalSeconds;
                if (afterDraw != null)
                {
                    RL.Rlgl.DrawRenderBatchActive(); // texts are still queued until flushed
                    afterDraw(frames);
                }
                GlFlush.Now();
                drawnUnshown = true;

                frames++;
                FramesDrawn++;
                _clock.CountFrame(frameStart);
                if (_stopRequested || (maxFrames > 0 && frames >= maxFrames)) break;
                _clock.WaitForCap(frameStart, World.TargetFrameRate);
            }
        }
        finally
        {
            // The last frame is shown before returning, so the window holds what was drawn last.
            if (drawnUnshown) Show();
        }
        return frames;
    }

    /// <summary>Shows the frame drawn last, once GL has filled it in.</summary>
    private void Show()
    {
        long presentStart = Stopwatch.GetTimestamp();
        RL.Raylib.SwapScreenBuffer();
        LastPresentSeconds = Stopwatch.GetElapsedTime(presentStart).TotalSeconds;
    }

    /// <summary>Ends <see cref="Run"/> once the current frame is shown (for a caller that has seen what it waited for).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>The pixels of the frame being drawn; call it from the after-draw callback of <see cref="Run"/>.</summary>
    public FrameCapture Capture() => FrameCapture.TakeImage(RL.Raylib.LoadImageFromScreen());

    /// <summary>Writes the frame being drawn to a PNG; call it from the after-draw callback of <see cref="Run"/>.</summary>
    public void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (!RL.Raylib.ExportImage(image, path)) throw new IOException($"could not write the screenshot to {path}: the image export failed");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Unloads the GPU resources, and closes the window if this host opened it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _failures.Dispose();
        if (World.Input.Source == _input) World.Input.Source = null;
        Renderer.Dispose();
        if (_ownsWindow) _window.Dispose();
    }
}
