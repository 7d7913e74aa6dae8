namespace Engine.UI;

/// <summary>An element's background picture: a texture (a render texture too), or a sprite with its tint; none when empty.</summary>
public readonly record struct Background(Texture Texture, Sprite Sprite)
{
    public static readonly Background None = default;

    public static Background FromTexture(Texture texture) => new(texture, null);
    public static Background FromSprite(Sprite sprite) => new(null, sprite);

    public bool IsNone => Texture == null && Sprite == null;

    /// <summary>The texture drawn, if any: a sprite without one draws its tint alone.</summary>
    public Texture DrawnTexture => Texture ?? Sprite?.Texture;
}
