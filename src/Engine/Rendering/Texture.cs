namespace Engine;

/// <summary>Anything a material or a UI background can show as an image.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; set; }
    public abstract int Height { get; set; }

    /// <summary>Moves whenever the image or its size changes, so the backend knows to upload again.</summary>
    public int Version { get; protected set; }
}
