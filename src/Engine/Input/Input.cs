/*
 * Forwards each query to the InputState of the current world, looked up afresh on every call. The
 * answers come from that state's last sample, so they stay the same until the next input stage.
 */
using System.Numerics;

namespace Engine;

/// <summary>The running world's keyboard and mouse, for game code. Without a world nothing is pressed.</summary>
public static class Input
{
    public static bool GetKey(Key key) => World.Current?.Input.GetKey(key) ?? false;
    /// <summary>
    /// True only for the frame whose sample saw the press; GetKey stays true while the key is held.
    /// </summary>
    public static bool GetKeyDown(Key key) => World.Current?.Input.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => World.Current?.Input.GetKeyUp(key) ?? false;
    public static bool GetMouseButton(MouseButton button) => World.Current?.Input.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => World.Current?.Input.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => World.Current?.Input.GetMouseButtonUp(button) ?? false;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => IsButton(button) && GetMouseButton((MouseButton)button);
    public static bool GetMouseButtonDown(int button) => IsButton(button) && GetMouseButtonDown((MouseButton)button);
    public static bool GetMouseButtonUp(int button) => IsButton(button) && GetMouseButtonUp((MouseButton)button);

    /// <summary>Pixels from the top-left of the window.</summary>
    public static Vector2 MousePosition => World.Current?.Input.MousePosition ?? Vector2.Zero;

    /// <summary>
    /// Mouse buttons count as well as keys.
    /// </summary>
    public static bool AnyKey => World.Current?.Input.AnyKey ?? false;
    public static bool AnyKeyDown => World.Current?.Input.AnyKeyDown ?? false;

    /// <summary>
    /// Checked before the cast, so -1 or 3 reads as not pressed and never becomes an array index in
    /// InputState.
    /// </summary>
    private static bool IsButton(int button) => button >= 0 && button <= (int)MouseButton.Middle;
}
