namespace Engine;

/// <summary>
/// Named float, colour and texture values of a material or a property block. "_Color" and "_BaseColor"
/// name one main colour, so code written for either convention tints the same thing.
/// </summary>
internal sealed class ShaderPropertySet
{
    public const string BaseColor = "_BaseColor";
    public const string LegacyColor = "_Color";
    public const string BaseMap = "_BaseMap";
    public const string LegacyMainTex = "_MainTex";

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture> _textures = new();

    // The main colour is read for every renderer every frame: keep it out of the dictionary.
    public bool hasBaseColor;
    public Color baseColor;

    /// <summary>
    /// Moves whenever a texture is set or the set is refilled, so a backend that keeps what it worked out
    /// from the textures (which batch a renderer draws in) knows when to work it out again.
    /// </summary>
    public int textureVersion;

    public bool IsEmpty => !hasBaseColor && _floats.Count == 0 && _colors.Count == 0 && _textures.Count == 0;

    public static string Canonical(string name)
    {
        if (name == null) throw new ArgumentNullException(nameof(name));
        if (name == LegacyColor) return BaseColor;
        if (name == LegacyMainTex) return BaseMap;
        return name;
    }

    public void SetFloat(string name, float value) => _floats[Canonical(name)] = value;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(Canonical(name), out value);

    public void SetColor(string name, Color value)
    {
        name = Canonical(name);
        if (name == BaseColor) { hasBaseColor = true; baseColor = value; }
        else _colors[name] = value;
    }

    public bool TryGetColor(string name, out Color value)
    {
        name = Canonical(name);
        if (name == BaseColor) { value = baseColor; return hasBaseColor; }
        return _colors.TryGetValue(name, out value);
    }

    public void SetTexture(string name, Texture value)
    {
        _textures[Canonical(name)] = value;
        textureVersion++;
    }

    public bool TryGetTexture(string name, out Texture value)
    {
        if (_textures.TryGetValue(Canonical(name), out value))
        {
            if (value == null) value = null; // a destroyed texture reads as none
            return true;
        }
        return false;
    }

    public bool Has(string name)
    {
        name = Canonical(name);
        return (name == BaseColor && hasBaseColor) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);
    }

    public void Clear()
    {
        hasBaseColor = false;
        baseColor = default;
        _floats.Clear();
        _colors.Clear();
        _textures.Clear();
        textureVersion++;
    }

    public void CopyFrom(ShaderPropertySet other)
    {
        Clear();
        AddMissingFrom(other, overwrite: true);
    }

    /// <summary>Takes the other set's values; without <paramref name="overwrite"/> only names this set lacks.</summary>
    public void AddMissingFrom(ShaderPropertySet other, bool overwrite)
    {
        if (other.hasBaseColor && (overwrite || !hasBaseColor)) { hasBaseColor = true; baseColor = other.baseColor; }
        foreach (var kv in other._floats) if (overwrite || !_floats.ContainsKey(kv.Key)) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) if (overwrite || !_colors.ContainsKey(kv.Key)) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) if (overwrite || !_textures.ContainsKey(kv.Key)) _textures[kv.Key] = kv.Value;
        textureVersion++;
    }

    /// <summary>The properties each shader of the backend reads, with their starting values.</summary>
    public static ShaderPropertySet DefaultsFor(string shaderName)
    {
        var set = new ShaderPropertySet();
        set.SetColor(BaseColor, Color.White);
        set.SetTexture(BaseMap, null);
        if (shaderName == Material.DissolveShader)
        {
            set.SetFloat("_Dissolve", 0f);
            set.SetColor("_EdgeColor", new Color(1f, 0.55f, 0.1f));
        }
        return set;
    }
}
