/*
 * Reaches the box pool of an async method when only its owner's type and name are known. For looks
 * the pair up in a shared cache, and on a miss Find reads the method's attributes by reflection,
 * closes the box type over what they name and binds delegates to its static methods. The pools are
 * per thread, so a cached room acts on the pool of whichever thread calls it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The pool of boxes of one game async method, found by its owner's type and its name: the method's state
/// machine names the kind of box its runs wait in.
/// </summary>
internal sealed class GameTaskRoom
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), GameTaskRoom> Rooms = new();

    public readonly Action<int> Reserve;
    public readonly Action<int> Release;
    /// <summary>Boxes of the method made on this thread, waiting or pooled, for tests.</summary>
    public readonly Func<int> Made;

    private GameTaskRoom(Action<int> reserve, Action<int> release, Func<int> made)
    {
        Reserve = reserve;
        Release = release;
        Made = made;
    }

    public static GameTaskRoom For(Type owner, string method)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A lookup that throws is not cached, so it is tried again at the next call.
        return Rooms.GetOrAdd((owner, method), static key => Find(key.Item1, key.Item2));
    }

    private static GameTaskRoom Find(Type owner, string name)
    {
        MethodInfo method = null;
        // Private methods of a base type are not found through a derived one, so each type is
        // searched in turn, nearest first.
        for (var t = owner; t != null && method == null; t = t.BaseType) method = t.GetMethod(name, Declared);
        var machine = method?.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType;
        var builder = method?.GetCustomAttribute<AsyncMethodBuilderAttribute>()?.BuilderType;
        // Must match the type the builder rents with: bool for a plain ValueTask, int for a
        // ValueTask of int. Another type would fill a pool no run takes from.
        Type result = builder == typeof(GameTaskMethodBuilder) ? typeof(bool)
            : builder is { IsGenericType: true } && builder.GetGenericTypeDefinition() == typeof(GameTaskMethodBuilder<>) ? method.ReturnType.GetGenericArguments()[0]
            : null;
        // A generic method, or one in a generic type, has an open state machine and so no single
        // pool.
        if (machine == null || result == null || machine.ContainsGenericParameters)
            throw new ArgumentException($"{owner.Name}.{name} is not a game async method (a ValueTask method built by GameTaskMethodBuilder) whose waits could be made ahead", nameof(name));
        var box = typeof(GameTaskBox<,>).MakeGenericType(machine, result);
        return new GameTaskRoom(
            box.GetMethod(nameof(GameTaskBox<IAsyncStateMachine, bool>.Reserve), BindingFlags.Static | BindingFlags.NonPublic).CreateDelegate<Action<int>>(),
            box.GetMethod(nameof(GameTaskBox<IAsyncStateMachine, bool>.Release), BindingFlags.Static | BindingFlags.NonPublic).CreateDelegate<Action<int>>(),
            box.GetMethod(nameof(GameTaskBox<IAsyncStateMachine, bool>.Made), BindingFlags.Static | BindingFlags.NonPublic).CreateDelegate<Func<int>>());
    }
}
