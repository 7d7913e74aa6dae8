namespace Engine.UI;

/// <summary>The inline properties a transition can animate.</summary>
public enum UITransitionProperty
{
    Opacity,
    Scale,
}
