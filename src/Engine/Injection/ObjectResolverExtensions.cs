/*
 * Wraps the Type-based resolver calls in generic ones and adds ways to copy a template and inject
 * the copy. The Instantiate forms let EngineObject make the copy, then pass it to an Injected
 * helper, which fills it before the caller receives it. The GameObject form with position,
 * rotation and parent is absent because IObjectResolver declares it itself.
 */
using System.Numerics;

namespace Engine.Injection;

/// <summary>The typed and shorter forms of the resolver's operations.</summary>
public static class ObjectResolverExtensions
{
    /// <summary>
    /// The cast holds for registered services, as RegistrationBuilder.As refuses a type the
    /// implementation is not assignable to.
    /// </summary>
    public static T Resolve<T>(this IObjectResolver resolver) => (T)resolver.Resolve(typeof(T));

    /// <summary>
    /// On false the result is the default of T, which is null for a class but 0 for an int, so
    /// callers should test the return value.
    /// </summary>
    public static bool TryResolve<T>(this IObjectResolver resolver, out T instance)
    {
        if (resolver.TryResolve(typeof(T), out var found))
        {
            instance = (T)found;
            return true;
        }
        instance = default;
        return false;
    }

    public static GameObject Instantiate(this IObjectResolver resolver, GameObject template)
        => Injected(resolver, EngineObject.Instantiate(template));

    public static GameObject Instantiate(this IObjectResolver resolver, GameObject template, Transform parent)
        => Injected(resolver, EngineObject.Instantiate(template, parent));

    public static GameObject Instantiate(this IObjectResolver resolver, GameObject template, Vector3 position, Quaternion rotation)
        => Injected(resolver, EngineObject.Instantiate(template, position, rotation));

    public static T Instantiate<T>(this IObjectResolver resolver, T template) where T : Component
        => Injected(resolver, EngineObject.Instantiate(template));

    public static T Instantiate<T>(this IObjectResolver resolver, T template, Transform parent) where T : Component
        => Injected(resolver, EngineObject.Instantiate(template, parent));

    public static T Instantiate<T>(this IObjectResolver resolver, T template, Vector3 position, Quaternion rotation) where T : Component
        => Injected(resolver, EngineObject.Instantiate(template, position, rotation));

    public static T Instantiate<T>(this IObjectResolver resolver, T template, Vector3 position, Quaternion rotation, Transform parent) where T : Component
        => Injected(resolver, EngineObject.Instantiate(template, position, rotation, parent));

    private static GameObject Injected(IObjectResolver resolver, GameObject copy)
    {
        resolver.InjectGameObject(copy);
        return copy;
    }

    /// <summary>
    /// Goes through the component's GameObject, so the other components on the copy and its
    /// children are injected too, not just the one returned.
    /// </summary>
    private static T Injected<T>(IObjectResolver resolver, T copy) where T : Component
    {
        resolver.InjectGameObject(copy.GameObject);
        return copy;
    }
}
