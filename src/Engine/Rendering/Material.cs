namespace Engine;

/// <summary>
/// How a surface is drawn: the shader by name and its named float, colour and texture values. Shared by
/// every renderer that uses it; a renderer's <see cref="Renderer.Material"/> gives it its own copy.
/// </summary>
public sealed class Material : EngineObject, IAssetCopy, IShaderValues
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";
    public const string DissolveShader = "Dissolve";

    internal readonly ShaderPropertySet properties;
    private string _shaderName;

    public Material(string shaderName = LitShader)
    {
        _shaderName = string.IsNullOrEmpty(shaderName) ? LitShader : shaderName;
        properties = ShaderPropertySet.DefaultsFor(_shaderName);
        Name = _shaderName;
    }

    /// <summary>A copy with the same shader and values; changing it leaves <paramref name="other"/> alone.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _shaderName = other._shaderName;
        properties = new ShaderPropertySet();
        properties.CopyFrom(other.properties);
        Name = other.Name;
        RenderQueue = other.RenderQueue;
    }

    EngineObject IAssetCopy.CopyAsset() => new Material(this) { Name = Name + "(Clone)" };

    /// <summary>The shader by name; switching adds the new shader's properties and keeps the values already set.</summary>
    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = string.IsNullOrEmpty(value) ? LitShader : value;
            properties.AddMissingFrom(ShaderPropertySet.DefaultsFor(_shaderName), overwrite: false);
        }
    }

    /// <summary>The queue of ordinary solid geometry, where a new material starts.</summary>
    public const int GeometryRenderQueue = 2000;

    /// <summary>
    /// Queues from here up are transparent: they blend over what is drawn and write no depth. The gap
    /// below it is left for solid things that must draw after the rest, as the queue numbers of
    /// imported materials expect.
    /// </summary>
    public const int FirstTransparentRenderQueue = 2500;

    /// <summary>Draw order hint: transparent materials (<see cref="FirstTransparentRenderQueue"/> and up) draw after opaque ones.</summary>
    public int RenderQueue { get; set; } = GeometryRenderQueue;

    /// <summary>The main colour, "_BaseColor" (also named "_Color").</summary>
    public Color Color
    {
        get => properties.hasBaseColor ? properties.baseColor : Color.White;
        set => properties.SetColor(ShaderPropertySet.BaseColor, value);
    }

    /// <summary>The base map, "_BaseMap" (also named "_MainTex").</summary>
    public Texture MainTexture
    {
        get => this.GetTexture(ShaderPropertySet.BaseMap);
        set => this.SetTexture(ShaderPropertySet.BaseMap, value);
    }

    ShaderPropertySet IShaderValues.Values => properties;

    // Shaders keep whole numbers as floats.
    public void SetInt(string name, int value) => properties.SetFloat(name, value);
    public int GetInt(string name) => (int)this.GetFloat(name);

    /// <summary>Takes every value of <paramref name="other"/>, and its shader.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _shaderName = other._shaderName;
        properties.CopyFrom(other.properties);
    }
}
