namespace Engine.UI;

/// <summary>Where children sit across the main axis; Auto (for align-self only) defers to the parent's align-items.</summary>
public enum Align
{
    Auto,
    FlexStart,
    Center,
    FlexEnd,
    Stretch,
}
