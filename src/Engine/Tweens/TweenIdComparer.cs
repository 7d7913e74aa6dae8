namespace Engine;

/// <summary>
/// How a kill matches a tween's id: an engine object by reference (a destroyed one still finds its
/// tweens), anything else by value, so a boxed instance id finds the tweens of an equal one.
/// </summary>
internal sealed class TweenIdComparer : IEqualityComparer<object>
{
    public static readonly TweenIdComparer Instance = new();

    private TweenIdComparer() { }

    public new bool Equals(object a, object b)
        => ReferenceEquals(a, b) || (a is not null && b is not null && a is not EngineObject && b is not EngineObject && a.Equals(b));

    public int GetHashCode(object o)
        => o is EngineObject ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o) : o.GetHashCode();
}
