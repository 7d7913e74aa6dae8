using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds, once per component type and name, the parameterless method an animation event calls, public or
/// private, declared on the type or a base; and calls it on every component of an object that has one.
/// </summary>
internal static class AnimationEventReceivers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Cache = new();
    private static readonly MethodInfo BindVoid = typeof(AnimationEventReceivers).GetMethod(nameof(BindAction), BindingFlags.Static | BindingFlags.NonPublic);

    /// <summary>Calls <paramref name="functionName"/> on each component of <paramref name="owner"/> that has it; the count of receivers.</summary>
    internal static int Call(GameObject owner, string functionName) => CallFrom(owner, functionName, 0);

    /// <summary>As <see cref="Call"/>, from the component at <paramref name="start"/> on, looking each one up as it goes.</summary>
    internal static int CallFrom(GameObject owner, string functionName, int start)
    {
        int receivers = 0;
        var components = owner.components;
        for (int i = start; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || c is Transform) continue;
            var call = Find(c.GetType(), functionName);
            if (call == null) continue;
            receivers++;
            Invoke(call, c);
            if (owner.destroyed) break;
        }
        return receivers;
    }

    /// <summary>Calls one receiver; its failure is the world's to report, so the other receivers still hear the event.</summary>
    internal static void Invoke(Action<Component> call, Component receiver)
    {
        try { call(receiver); }
        catch (Exception ex)
        {
            var world = World.Current;
            if (world == null) throw;
            world.ReportFailure(ex);
        }
    }

    internal static Action<Component> Find(Type type, string functionName)
        => Cache.GetOrAdd((type, functionName), static key => Build(key.Item1, key.Item2));

    private static Action<Component> Build(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, Declared, null, Type.EmptyTypes, null);
            if (method == null || method.IsGenericMethodDefinition) continue;
            if (method.ReturnType == typeof(void))
                return (Action<Component>)BindVoid.MakeGenericMethod(type).Invoke(null, new object[] { method });
            return c => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        return null;
    }

    // A typed open delegate: calling it costs a cast, not a reflective invoke.
    private static Action<Component> BindAction<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
