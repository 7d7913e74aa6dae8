using Engine;

namespace Characters.Enemy;

/// <summary>
/// One renderer's dissolve when its enemy has died. Made with the enemy's effects, so the dissolve's tween
/// hands its values to a setter made once, not to a closure made when the dissolve starts.
/// </summary>
internal sealed class RendererDissolve
{
    public const string Property = "_Dissolve";

    private readonly Renderer _renderer;
    private readonly Action<float> _write;
    private Material _material;

    public RendererDissolve(Renderer renderer)
    {
        _renderer = renderer;
        _write = Write;
    }

    public Renderer Renderer => _renderer;

    /// <summary>Runs the material the renderer has now from its dissolve value to fully gone.</summary>
    public void Start(float duration)
    {
        _material = _renderer.Material;
        Tween.Float(_material.GetFloat(Property), 1.0f, duration, _write)
            .SetEase(Ease.Linear)
            .SetTarget(_renderer);
    }

    private void Write(float value) => _material.SetFloat(Property, value);
}
