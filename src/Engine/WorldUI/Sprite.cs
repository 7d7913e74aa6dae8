using System.Numerics;

namespace Engine;

/// <summary>A picture for the sprite UI layer: a texture, or a plain tint when it has none.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D Texture;
    public Color Tint = Color.White;
}

/// <summary>A sprite drawn flat in the world, facing its own forward.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private MaterialPropertyBlock _block;

    public Sprite Sprite;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;

    public bool HasPropertyBlock => _block != null;

    /// <summary>Copies the renderer's property block into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (_block != null) into.properties.CopyFrom(_block.properties);
    }

    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        _block ??= new MaterialPropertyBlock();
        _block.Clear();
        if (block != null) _block.properties.CopyFrom(block.properties);
    }

    /// <summary>The colour drawn: the renderer's colour times the block's "_Color", when the block sets one.</summary>
    public Color DrawColor => _block != null && _block.HasColor("_Color") ? Color * _block.GetColor("_Color") : Color;

    public bool IsVisible => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal override void OnAddedToWorld(World world) => world.WorldUi.SpriteRenderers.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.WorldUi.SpriteRenderers.Remove(this);
}
