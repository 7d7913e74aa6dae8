namespace Engine.UI;

/// <summary>
/// A property that markup sets through the attribute of exactly this name (compared character by
/// character, so a dotless i stays distinct from a plain one). Strings, ints, floats, bools and enums
/// by name are read; the property is set only when the markup gives the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class MarkupAttributeAttribute : Attribute
{
    public MarkupAttributeAttribute(string name) => Name = name;

    public string Name { get; }
}
