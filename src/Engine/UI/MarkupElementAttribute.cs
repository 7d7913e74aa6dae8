namespace Engine.UI;

/// <summary>
/// Lets markup create the element by its type name (or by <see cref="Name"/> when given). The type needs
/// a constructor without arguments; its attributes are the properties marked <see cref="MarkupAttributeAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MarkupElementAttribute : Attribute
{
    public MarkupElementAttribute(string name = null) => Name = name;

    public string Name { get; }
}
