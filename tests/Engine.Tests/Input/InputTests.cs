/*
 * Checks how key and mouse state reaches game code frame by frame. Tests write to the world's
 * input between steps or through a ScriptedSource, and read back through the static Engine.Input,
 * where a change shows from the next Step on. KeyWatcher stores what it reads at each update. It
 * is created before the first step, so Seen[0] belongs to frame 1 and Seen[n] to frame n + 1.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

internal sealed class KeyWatcher : GameBehaviour
{
    public Key Watched = Key.Z;
    public readonly List<(int Frame, bool Down, bool Held, bool Up)> Seen = new();

    /// <summary>
    /// The name is written Engine.Input because plain Input would bind to the enclosing
    /// Engine.Tests.Input namespace. The three reads are stored together so that a test can compare
    /// a whole frame at once.
    /// </summary>
    protected internal override void OnUpdate()
        => Seen.Add((Time.FrameCount, Engine.Input.GetKeyDown(Watched), Engine.Input.GetKey(Watched), Engine.Input.GetKeyUp(Watched)));
}

internal sealed class ScriptedSource : IInputSource
{
    public int Polls;
    public Action<InputState, int> Script;
    /// <summary>
    /// Polls goes up before the call, so the script sees 1 on the first poll. With no Script set,
    /// the argument is not evaluated and Polls stays unchanged.
    /// </summary>
    public void Poll(InputState state) => Script?.Invoke(state, ++Polls);
}

public class InputTests
{
    [Fact]
    public void Headless_nothing_is_pressed_with_or_without_a_world()
    {
        // These reads come before this test creates a host, so the static front must answer with
        // "nothing pressed" instead of failing for want of a world.
        Assert.False(Engine.Input.GetKey(Key.Space));
        Assert.False(Engine.Input.GetMouseButtonDown(0));
        Assert.Equal(Vector2.Zero, Engine.Input.MousePosition);

        using var host = new HeadlessHost();
        host.Step(3);
        foreach (var key in Enum.GetValues<Key>())
            Assert.False(Engine.Input.GetKey(key) || Engine.Input.GetKeyDown(key) || Engine.Input.GetKeyUp(key), key.ToString());
        Assert.False(Engine.Input.AnyKey);
    }

    [Fact]
    public void A_key_goes_down_in_one_frame_is_held_while_pressed_and_goes_up_in_one_frame()
    {
        using var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<KeyWatcher>();
        var input = host.World.Input;
        host.Step();                       // frame 1: started
        // Set between frames 1 and 2, so Down is true in frame 2 alone while Held lasts through
        // frame 4. The release before frame 5 gives Up there and clears Held in the same frame.
        input.SetKey(Key.Z, true);
        host.Step(3);                      // frames 2-4
        input.SetKey(Key.Z, false);
        host.Step(2);                      // frames 5-6
        Assert.Equal(new[]
        {
            (1, false, false, false),
            (2, true, true, false),
            (3, false, true, false),
            (4, false, true, false),
            (5, false, false, true),
            (6, false, false, false),
        }, watcher.Seen);
    }

    [Fact]
    public void A_press_released_before_the_frame_still_counts_as_going_down_once()
    {
        using var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<KeyWatcher>();
        watcher.Watched = Key.X;
        host.Step();
        host.World.Input.RegisterKeyPress(Key.X);
        host.Step(2);
        // Press and release both fall before frame 2, so that frame reports Down and Up together
        // with Held false. Frame 3 is clear again, so the press is not counted twice.
        Assert.Equal((2, true, false, true), watcher.Seen[1]);
        Assert.Equal((3, false, false, false), watcher.Seen[2]);
    }

    [Theory]
    [InlineData(MouseButton.Left)]
    [InlineData(MouseButton.Right)]
    [InlineData(MouseButton.Middle)]
    public void Mouse_buttons_and_position_are_seen_from_the_next_input_stage(MouseButton button)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        input.SetMouseButton(button, true);
        input.SetMousePosition(new Vector2(300f, 40f));
        // The write is already made but no input stage has run, so readers still see the old
        // state.
        Assert.False(Engine.Input.GetMouseButton(button));
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(button));
        Assert.True(Engine.Input.GetMouseButtonDown((int)button));
        Assert.Equal(new Vector2(300f, 40f), Engine.Input.MousePosition);
        host.Step();
        Assert.False(Engine.Input.GetMouseButtonDown(button));
        Assert.True(Engine.Input.GetMouseButton(button));
        input.SetMouseButton(button, false);
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonUp((int)button));
        // Button number 7 was not set by this test, and asking for it must give false, not an
        // exception.
        Assert.False(Engine.Input.GetMouseButton(7));
    }

    [Fact]
    public void The_source_is_polled_once_at_every_input_stage_before_callbacks_read_it()
    {
        using var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<KeyWatcher>();
        watcher.Watched = Key.Enter;
        // The key is down only on poll 3. Frame 3 already shows Down and Held, which requires the
        // poll to come before that frame's update, and poll 4 releases the key, giving Up in frame
        // 4.
        var source = new ScriptedSource { Script = (state, poll) => state.SetKey(Key.Enter, poll == 3) };
        host.World.Input.Source = source;
        host.Step(4);
        Assert.Equal(4, source.Polls);
        Assert.Equal((3, true, true, false), watcher.Seen[2]);
        Assert.Equal((4, false, false, true), watcher.Seen[3]);
    }

    [Fact]
    public void Letting_go_of_everything_raises_the_ups_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        input.SetKey(Key.A, true);
        input.SetKey(Key.ArrowLeft, true);
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(Engine.Input.AnyKeyDown);
        // Releases two keys and a mouse button in one call. Each must still raise its own Up in
        // the next frame, not just drop silently out of the held state.
        input.ReleaseAll();
        host.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.A) && Engine.Input.GetKeyUp(Key.ArrowLeft) && Engine.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(Engine.Input.AnyKey);
    }
}
