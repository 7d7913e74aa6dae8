namespace Engine;

/// <summary>Holds named shader values: a material, or the property block that overrides a renderer's materials.</summary>
public interface IShaderValues
{
    internal ShaderPropertySet Values { get; }
}

/// <summary>
/// Reading and writing the named float, colour and texture values of a material or a property block.
/// A value never set reads as 0, no colour or no texture.
/// </summary>
public static class ShaderValues
{
    public static void SetFloat(this IShaderValues holder, string name, float value) => holder.Values.SetFloat(name, value);
    public static float GetFloat(this IShaderValues holder, string name) => holder.Values.TryGetFloat(name, out var v) ? v : 0f;
    public static void SetColor(this IShaderValues holder, string name, Color value) => holder.Values.SetColor(name, value);
    public static Color GetColor(this IShaderValues holder, string name) => holder.Values.TryGetColor(name, out var c) ? c : default;
    public static void SetTexture(this IShaderValues holder, string name, Texture value) => holder.Values.SetTexture(name, value);
    public static Texture GetTexture(this IShaderValues holder, string name) => holder.Values.TryGetTexture(name, out var t) ? t : null;
    public static bool HasProperty(this IShaderValues holder, string name) => holder.Values.Has(name);
    public static bool HasFloat(this IShaderValues holder, string name) => holder.Values.TryGetFloat(name, out _);
    public static bool HasColor(this IShaderValues holder, string name) => holder.Values.TryGetColor(name, out _);
    public static bool HasTexture(this IShaderValues holder, string name) => holder.Values.TryGetTexture(name, out _);
}
