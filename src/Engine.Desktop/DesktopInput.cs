/*
 * Copies raylib's key, button and cursor state into the world's InputState by walking two static
 * pairing tables, so a key absent from them is not reported; the readings are as fresh as the
 * PollInputEvents call DesktopHost.Run makes before stepping the world.
 */
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's keyboard and mouse, read at the input stage of every frame.</summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys = BuildKeyMap();

    private static readonly (MouseButton Button, RL.MouseButton Raylib)[] Buttons =
    {
        (MouseButton.Left, RL.MouseButton.Left),
        (MouseButton.Right, RL.MouseButton.Right),
        (MouseButton.Middle, RL.MouseButton.Middle),
    };

    public void Poll(InputState state)
    {
        if (!RL.Raylib.IsWindowFocused())
        {
            // Without focus the poll ends here, so a key held while switching away does not stay
            // down.
            state.ReleaseAll();
            return;
        }
        foreach (var (key, raylib) in Keys)
        {
            state.SetKey(key, RL.Raylib.IsKeyDown(raylib));
            // True only in the frame the key goes down, while IsKeyDown stays true as long as it
            // is held.
            if (RL.Raylib.IsKeyPressed(raylib)) state.RegisterKeyPress(key);
        }
        foreach (var (button, raylib) in Buttons)
        {
            state.SetMouseButton(button, RL.Raylib.IsMouseButtonDown(raylib));
            if (RL.Raylib.IsMouseButtonPressed(raylib)) state.RegisterMouseButtonPress(button);
        }
        state.SetMousePosition(RL.Raylib.GetMousePosition());
    }

    private static (Key, RL.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RL.KeyboardKey)>();
        // Needs both enums to number letters consecutively: i = 2 pairs Key.A + 2 with raylib's C.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
        map.Add((Key.Space, RL.KeyboardKey.Space));
        map.Add((Key.Escape, RL.KeyboardKey.Escape));
        map.Add((Key.Enter, RL.KeyboardKey.Enter));
        map.Add((Key.ArrowUp, RL.KeyboardKey.Up));
        map.Add((Key.ArrowDown, RL.KeyboardKey.Down));
        map.Add((Key.ArrowLeft, RL.KeyboardKey.Left));
        map.Add((Key.ArrowRight, RL.KeyboardKey.Right));
        return map.ToArray();
    }
}
