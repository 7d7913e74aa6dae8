namespace Engine.UI;

public enum UIDrawKind
{
    /// <summary>A rectangle of plain colour.</summary>
    Fill,
    /// <summary>A texture stretched over the rectangle, tinted.</summary>
    Texture,
    /// <summary>A run of text whose top-left corner is the rectangle's.</summary>
    Text,
}
