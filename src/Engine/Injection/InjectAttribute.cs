namespace Engine.Injection;

/// <summary>Marks a constructor, method, field or property that the injection container fills.</summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class InjectAttribute : Attribute { }
