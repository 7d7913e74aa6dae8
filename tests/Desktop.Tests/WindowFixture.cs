using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// One window for all desktop tests, opened on first use and owned by a thread of its own: the GL
/// context lives on the thread that made it, while the test runner may run each test on another.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private Thread _thread;
    private DesktopWindow _window;

    // The longest smoke test gives up after 20 s of running; a body still busy well past that is stuck.
    private static readonly TimeSpan WindowWorkLimit = TimeSpan.FromMinutes(2);

    public static string ScreenshotFolder { get; } = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests");

    /// <summary>Runs <paramref name="body"/> on the window's thread with the window open, and rethrows what it throws.</summary>
    public void OnWindowThread(Action<DesktopWindow> body)
    {
        EnsureThread();
        ExceptionDispatchInfo failure = null;
        var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _window ??= new DesktopWindow();
                body(_window);
            }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        // A stuck body may still finish and set the event, so it is left undisposed then.
        if (!done.Wait(WindowWorkLimit)) throw new TimeoutException($"timed out waiting for the window thread after {WindowWorkLimit.TotalSeconds} s");
        done.Dispose();
        failure?.Throw();
    }

    /// <summary>
    /// Builds a one-scene world with <paramref name="build"/>, runs it for <paramref name="frames"/> frames and
    /// returns the last one (also saved under <paramref name="screenshotName"/>). <paramref name="lastFrame"/> sees the host then, <paramref name="everyFrame"/> after each frame is drawn.
    /// </summary>
    public FrameCapture CaptureScene(Action<World> build, int frames, string screenshotName, Action<DesktopHost> lastFrame = null, Action<DesktopHost> everyFrame = null)
    {
        FrameCapture capture = null;
        OnWindowThread(window =>
        {
            var world = new World(seed: 1, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Test scene", _ => build(world));
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            host.Run(frames, frame =>
            {
                everyFrame?.Invoke(host);
                if (frame != frames - 1) return;
                capture = host.Capture();
                host.SaveScreenshot(Path.Combine(ScreenshotFolder, screenshotName));
                lastFrame?.Invoke(host);
            });
            ThrowOnFailures(world);
        });
        Assert.NotNull(capture);
        return capture;
    }

    /// <summary>Fails the test with every failure the world reported, messages and stacks: no window test expects one.</summary>
    public static void ThrowOnFailures(World world)
    {
        if (world.Failures.Count > 0) throw new UndeclaredFailuresException(world.Failures.ToList(), []);
    }

    private void EnsureThread()
    {
        if (_thread != null) return;
        _thread = new Thread(() =>
        {
            foreach (var job in _work.GetConsumingEnumerable()) job();
            _window?.Dispose();
        }) { IsBackground = true, Name = "Desktop test window" };
        _thread.Start();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }
}

/// <summary>The desktop tests share the one window and so run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Desktop window";
}
