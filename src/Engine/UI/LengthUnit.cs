/*
 * Selects how Length resolves its value; a default Length is Auto.
 */
namespace Engine.UI;

public enum LengthUnit
{
    Auto,
    Pixel,
    Percent,
}
