using System.Numerics;

namespace Engine.Injection;

/// <summary>
/// A built container. Resolving <see cref="IObjectResolver"/> from it gives the container itself, so
/// factories can inject what they create.
/// </summary>
public interface IObjectResolver : IDisposable
{
    /// <summary>The container this one falls back to for registrations it lacks; null for a root.</summary>
    IObjectResolver Parent { get; }

    object Resolve(Type type);

    bool TryResolve(Type type, out object instance);

    /// <summary>Fills the <c>[Inject]</c> fields, properties and methods of an object made elsewhere (a plain object, a component, a UI element).</summary>
    void Inject(object instance);

    /// <summary>Injects every component of <paramref name="gameObject"/> and of its children, inactive ones included.</summary>
    void InjectGameObject(GameObject gameObject);

    /// <summary>Instantiates the template, then injects the whole copy (its creation callbacks have already run by then).</summary>
    GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform parent);
}
