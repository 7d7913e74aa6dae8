namespace Engine.UI;

/// <summary>Where children sit along the main axis when they leave room over.</summary>
public enum Justify
{
    FlexStart,
    Center,
    FlexEnd,
    SpaceBetween,
    SpaceAround,
}
