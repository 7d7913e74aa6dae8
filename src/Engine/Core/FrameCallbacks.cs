using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which of the per-frame and after-frame callbacks a behaviour type has its own body for, worked out once
/// per type: most behaviours (shots, fillers, weapons) have neither, and calling the empty base callback
/// of each of thousands every frame costs more than everything those that do have one do. The same goes
/// for the trigger-stay callback, which every lasting contact would otherwise carry to both objects each step,
/// and for the hint ahead of the per-frame callback, which only the crowd's behaviours give.
/// </summary>
internal static class FrameCallbacks
{
    [Flags]
    internal enum Kind : byte
    {
        None = 0,
        Update = 1,
        AfterUpdate = 2,
        TriggerStay = 4,
        PrefetchUpdate = 8,
    }

    /// <summary>The lanes of a behaviour's slots that the two passes keep their places in.</summary>
    internal const int UpdateLane = 1, AfterUpdateLane = 2;

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    internal static Kind Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static Kind Find(Type type)
    {
        var kind = Kind.None;
        for (var t = type; t != null && t != typeof(GameBehaviour); t = t.BaseType)
            foreach (var method in t.GetMethods(Declared))
            {
                var parameters = method.GetParameters();
                // A method that merely hides the callback with the same name is not called by the frame.
                var root = method.GetBaseDefinition();
                if (root.DeclaringType != typeof(GameBehaviour)) continue;
                if (parameters.Length == 0)
                {
                    if (root.Name == nameof(GameBehaviour.OnUpdate)) kind |= Kind.Update;
                    else if (root.Name == nameof(GameBehaviour.OnAfterUpdate)) kind |= Kind.AfterUpdate;
                }
                else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(int) && root.Name == nameof(GameBehaviour.PrefetchUpdate))
                {
                    kind |= Kind.PrefetchUpdate;
                }
                else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(Collider) && root.Name == nameof(GameBehaviour.OnTriggerStay))
                {
                    kind |= Kind.TriggerStay;
                }
            }
        return kind;
    }
}
