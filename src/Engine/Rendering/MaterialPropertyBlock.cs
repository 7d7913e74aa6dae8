namespace Engine;

/// <summary>
/// Values that override a renderer's materials for that renderer alone, without copying a material.
/// A renderer keeps a copy of the block it is given; change the block and set it again to update.
/// </summary>
public sealed class MaterialPropertyBlock : IShaderValues
{
    internal readonly ShaderPropertySet properties = new();

    public bool IsEmpty => properties.IsEmpty;

    ShaderPropertySet IShaderValues.Values => properties;

    public void Clear() => properties.Clear();
}
