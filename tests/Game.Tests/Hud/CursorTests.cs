/*
 * Drives the cursor with scripted mouse and key input, frame by frame, and checks its position and
 * its picture.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public class CursorTests
{
    [Fact]
    public void The_cursor_follows_the_mouse_Z_pops_its_picture_in_and_X_puts_it_away_even_in_the_same_frame()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var go = new GameObject("Cursor");
        var image = new GameObject("Picture", go.Transform).AddComponent<ScreenImage>();
        // Off at the start, so that only the cursor's answer to Z can switch it on.
        image.Enabled = false;
        var cursor = go.AddComponent<global::UI.Cursor>().Set("cursorImage", image);
        var input = host.World.Input;
        input.SetMousePosition(new Vector2(300f, 200f));
        host.Step();
        Assert.Equal(new Vector3(300f, 200f, 0f), go.Transform.Position);

        input.RegisterKeyPress(Key.Z);
        host.Step();
        Assert.True(image.Enabled);
        Assert.True(image.Transform.LocalScale.X < 1f && image.Transform.LocalScale.X >= 0.8f); // popping in from 0.8
        host.RunFor(0.3f);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);

        input.RegisterKeyPress(Key.Z);
        // Both presses fall in one frame while the picture is showing; it ends switched off only
        // if X has the last word over Z.
        input.RegisterKeyPress(Key.X);
        host.Step();
        Assert.False(image.Enabled);
        Assert.Empty(host.World.Failures);
    }
}
