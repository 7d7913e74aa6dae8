namespace Engine.UI;

/// <summary>Whether an element takes part in the layout: None removes it and its children, leaving a 0 x 0 rectangle.</summary>
public enum DisplayStyle
{
    Flex,
    None,
}
