namespace Engine.UI;

/// <summary>Relative elements take part in their parent's flex layout; absolute ones are placed by left / top / right / bottom alone.</summary>
public enum PositionType
{
    Relative,
    Absolute,
}
