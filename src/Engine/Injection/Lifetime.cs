namespace Engine.Injection;

/// <summary>How long an object the container builds lives, and who shares it.</summary>
public enum Lifetime
{
    /// <summary>One instance, kept by the container that registered it; child containers share it.</summary>
    Singleton,
    /// <summary>One instance per container that resolves it, so each child scope gets its own.</summary>
    Scoped,
    /// <summary>A new instance on every resolve, owned by whoever asked for it.</summary>
    Transient,
}
