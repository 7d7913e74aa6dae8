using System.Numerics;

namespace Engine;

/// <summary>
/// A flat image of the sprite UI layer, drawn in world space facing its own forward: a coloured quad of
/// <see cref="Size"/> world units, filled horizontally from the left by <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Behaviour
{
    private float _fillAmount = 1f;

    public Color Color = Color.White;
    public Vector2 Size = new(1f, 0.15f);
    /// <summary>Drawn behind the images of the same object's children.</summary>
    public int SortOrder;

    /// <summary>About how many bytes of the image's own object a new fill reads: the whole of it, a small one.</summary>
    public const int FillReadBytes = 80;

    /// <summary>The filled share of the image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public bool IsVisible => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal override void OnAddedToWorld(World world) => world.WorldUi.Images.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.WorldUi.Images.Remove(this);
}

/// <summary>A text label in world space, facing its own forward.</summary>
public sealed class WorldText : Behaviour
{
    public string Text = string.Empty;
    public Color Color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float FontSize = 0.5f;

    public bool IsVisible => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate && !string.IsNullOrEmpty(Text);

    internal override void OnAddedToWorld(World world) => world.WorldUi.Texts.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.WorldUi.Texts.Remove(this);
}

/// <summary>The world-space images, labels and sprites a renderer draws.</summary>
public sealed class WorldUiRegistry
{
    public List<Image> Images { get; } = new();
    public List<WorldText> Texts { get; } = new();
    public List<SpriteRenderer> SpriteRenderers { get; } = new();
}
