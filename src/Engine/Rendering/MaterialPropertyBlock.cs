namespace Engine;

/// <summary>
/// Values that override a renderer's materials for that renderer alone, without copying a material.
/// A renderer keeps a copy of the block it is given; change the block and set it again to update.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly ShaderPropertySet properties = new();

    public bool IsEmpty => properties.IsEmpty;

    public void SetFloat(string name, float value) => properties.SetFloat(name, value);
    public float GetFloat(string name) => properties.TryGetFloat(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => properties.SetColor(name, value);
    public Color GetColor(string name) => properties.TryGetColor(name, out var c) ? c : default;
    public void SetTexture(string name, Texture value) => properties.SetTexture(name, value);
    public Texture GetTexture(string name) => properties.TryGetTexture(name, out var t) ? t : null;
    public bool HasProperty(string name) => properties.Has(name);
    public bool HasFloat(string name) => properties.TryGetFloat(name, out _);
    public bool HasColor(string name) => properties.TryGetColor(name, out _);
    public bool HasTexture(string name) => properties.TryGetTexture(name, out _);
    public void Clear() => properties.Clear();
}
