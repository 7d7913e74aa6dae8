namespace Engine;

/// <summary>The size of the running world's window, in pixels, for game code.</summary>
public static class Screen
{
    public static int Width => World.Current?.Rendering.ScreenWidth ?? RenderRegistry.DefaultWidth;
    public static int Height => World.Current?.Rendering.ScreenHeight ?? RenderRegistry.DefaultHeight;
}
