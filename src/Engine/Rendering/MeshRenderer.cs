namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, once per material slot.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter _filter;

    /// <summary>The filter on this object; looked up again when it was removed or added late.</summary>
    internal MeshFilter Filter
    {
        get
        {
            if (_filter == null || _filter.GameObject != GameObject) _filter = GameObject.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    internal override void PrefetchDrawn()
    {
        base.PrefetchDrawn();
        CacheHints.Prefetch(_filter);
    }
}
