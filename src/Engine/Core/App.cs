namespace Engine;

public enum RuntimePlatform { Desktop, Headless }

/// <summary>Application-wide settings of the running world, for game code.</summary>
public static class App
{
    /// <summary>Frames per second the host caps at; -1 for no cap.</summary>
    public static int TargetFrameRate
    {
        get => World.Required.TargetFrameRate;
        set => World.Required.TargetFrameRate = value;
    }

    public static string PersistentDataPath => World.Required.PersistentDataPath;

    public static RuntimePlatform Platform => World.Required.Platform;
}
