using System.Numerics;

namespace Engine.UI;

/// <summary>How big a line of text comes out in panel pixels; the backend that draws the text also measures it.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
