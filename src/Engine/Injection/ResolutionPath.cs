namespace Engine.Injection;

/// <summary>
/// The chain of objects being built on this thread, so a failure deep in a graph says which object
/// needed what, and a registration met again while it is still being built is reported as a loop.
/// </summary>
internal static class ResolutionPath
{
    [ThreadStatic] private static List<(Type Type, Registration Registration)> _path;

    private static List<(Type Type, Registration Registration)> Path => _path ??= new();

    public static void Enter(Type type, Registration registration)
    {
        var path = Path;
        if (registration != null)
        {
            for (int i = 0; i < path.Count; i++)
            {
                if (!ReferenceEquals(path[i].Registration, registration)) continue;
                var loop = new List<string>();
                for (int j = i; j < path.Count; j++) loop.Add(TypeNames.Of(path[j].Type));
                loop.Add(TypeNames.Of(type));
                throw new InjectionException($"Circular dependency: {string.Join(" -> ", loop)}");
            }
        }
        path.Add((type, registration));
    }

    public static void Leave()
    {
        var path = Path;
        path.RemoveAt(path.Count - 1);
    }

    public static string MissingMessage(Type missing)
    {
        var path = Path;
        if (path.Count == 0) return $"No registration for {TypeNames.Of(missing)}";
        var chain = new List<string>(path.Count + 1);
        foreach (var step in path) chain.Add(TypeNames.Of(step.Type));
        chain.Add(TypeNames.Of(missing));
        return $"No registration for {TypeNames.Of(missing)}, needed by {TypeNames.Of(path[^1].Type)} (resolving {string.Join(" -> ", chain)})";
    }
}

internal static class TypeNames
{
    /// <summary>A type as code writes it: <c>List&lt;Enemy&gt;</c> rather than <c>List`1</c>.</summary>
    public static string Of(Type type)
    {
        if (type == null) return "null";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
