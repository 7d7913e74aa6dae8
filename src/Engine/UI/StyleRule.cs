namespace Engine.UI;

/// <summary>One rule of a sheet: a selector and the properties it sets, with its place for the cascade.</summary>
public sealed class StyleRule
{
    internal StyleRule(Selector selector, StyleValues values, int order)
    {
        Selector = selector;
        Values = values;
        Order = order;
    }

    public Selector Selector { get; }
    public StyleValues Values { get; }
    internal int Order { get; }
}
