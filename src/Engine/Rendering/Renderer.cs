namespace Engine;

/// <summary>
/// Draws its object with materials. <see cref="SharedMaterial"/> is the material other renderers may use too;
/// <see cref="Material"/> is this renderer's own copy, made on first access, so tinting one enemy tints no other.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized] private Material[] _materials = Array.Empty<Material>();
    private bool[] _owned = Array.Empty<bool>(); // which slots already hold this renderer's own copy
    private ShaderPropertySet _block;

    public Material SharedMaterial
    {
        get => _materials.Length > 0 ? Live(_materials[0]) : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>This renderer's own material: a copy of the shared one on first access; setting it makes the given material this renderer's own.</summary>
    public Material Material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>A copy of the material list; assigning replaces it (shared, not owned).</summary>
    public Material[] SharedMaterials
    {
        get
        {
            var copy = new Material[_materials.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = Live(_materials[i]);
            return copy;
        }
        set => SetAll(value, owned: false);
    }

    /// <summary>The renderer's own copies of every material slot (made on first access).</summary>
    public Material[] Materials
    {
        get
        {
            var list = new Material[_materials.Length];
            for (int i = 0; i < list.Length; i++) list[i] = OwnSlot(i);
            return list;
        }
        set => SetAll(value, owned: true);
    }

    public int MaterialCount => _materials.Length;

    public bool HasPropertyBlock => _block != null;

    /// <summary>Copies <paramref name="block"/>'s values onto this renderer; null or an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        if (block == null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new ShaderPropertySet();
        _block.CopyFrom(block.properties);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.properties.Clear();
        if (_block != null) block.properties.CopyFrom(_block);
    }

    /// <summary>Drawn this frame: enabled, on an object active in the hierarchy, and in the world.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    // ---- what the backend reads each frame, without copying anything ----

    /// <summary>What the backend keeps of this renderer between frames (the batches it draws in).</summary>
    internal object backendState;

    /// <summary>About how many bytes of a mesh renderer's own fields drawing it reads: all of them.</summary>
    internal const int DrawnReadBytes = 96;

    /// <summary>
    /// Starts fetching what drawing reads beyond the renderer's own fields: its object, its transform,
    /// its materials and what the backend keeps of it. For a pass that reaches it soon and has asked for
    /// the renderer itself a little earlier.
    /// </summary>
    internal virtual void PrefetchDrawn()
    {
        CacheHints.PrefetchObject(GameObject, GameObject.LivenessReadBytes);
        Transform.PrefetchPose();
        CacheHints.Prefetch(_materials, 1);
        CacheHints.Prefetch(backendState);
    }

    /// <summary>The property block's values, or null without one.</summary>
    internal ShaderPropertySet Block => _block;

    internal Material MaterialAt(int slot) => Live(_materials[slot]);

    /// <summary>The main colour this renderer draws slot <paramref name="slot"/> with: the block's, else the material's.</summary>
    internal Color DrawColor(int slot)
    {
        if (_block != null && _block.hasBaseColor) return _block.baseColor;
        var m = Live(_materials[slot]);
        return m != null ? m.Color : Color.White;
    }

    internal Texture DrawTexture(int slot)
    {
        if (_block != null && _block.TryGetTexture(ShaderPropertySet.BaseMap, out var t) && t != null) return t;
        var m = Live(_materials[slot]);
        return m?.MainTexture;
    }

    internal float DrawFloat(int slot, string name)
    {
        if (_block != null && _block.TryGetFloat(name, out var v)) return v;
        var m = Live(_materials[slot]);
        return m != null ? m.GetFloat(name) : 0f;
    }

    internal override void OnAddedToWorld(World world) => world.Rendering.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Rendering.Remove(this);

    private Material OwnSlot(int slot)
    {
        if (slot >= _materials.Length) return null;
        var shared = Live(_materials[slot]);
        if (shared == null) return null;
        EnsureOwnedLength();
        if (!_owned[slot])
        {
            _materials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned[slot] = true;
        }
        return _materials[slot];
    }

    private void SetSlot(int slot, Material material, bool owned)
    {
        if (slot >= _materials.Length) Array.Resize(ref _materials, slot + 1);
        _materials[slot] = material;
        EnsureOwnedLength();
        _owned[slot] = owned && material != null;
    }

    private void SetAll(Material[] materials, bool owned)
    {
        materials ??= Array.Empty<Material>();
        _materials = (Material[])materials.Clone();
        _owned = new bool[_materials.Length];
        if (owned)
            for (int i = 0; i < _owned.Length; i++) _owned[i] = _materials[i] != null;
    }

    private void EnsureOwnedLength()
    {
        if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
    }

    private static Material Live(Material m) => m == null ? null : m;
}
